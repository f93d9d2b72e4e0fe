using System.Collections;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// Types the level's objective onto its panel, one character per frame, then holds the game at time
/// scale 0 until the player presses OK.
/// </summary>
public sealed class ObjectivePanelController : Component
{
    public Label? ObjText;
    public SceneObject? ObjPanel;
    public SceneObject? OKButton;

    public static ObjectivePanelController? instance;

    public AudioSource? typing;

    private bool typed;

    protected override void OnEnable() => instance = this;

    protected override void OnStart()
    {
        // The level controller may hand over its objective before this start runs; an empty objective
        // has then already been typed and brought up its OK button, which must stay.
        if (!typed)
            OKButton?.SetActive(false);
    }

    public void ShowObjectivePanel(string message)
    {
        ObjPanel?.SetActive(true);
        typing?.Play();
        StartSequence(MessageWait(message ?? ""));
    }

    private IEnumerator MessageWait(string message)
    {
        if (ObjText is not null)
            ObjText.Content = "";
        foreach (char c in message)
        {
            if (ObjText is not null)
                ObjText.Content += c;
            yield return null;
        }
        typed = true;
        Time.TimeScale = 0;
        OKButton?.SetActive(true);
        typing?.Stop();
    }

    public void OK()
    {
        Time.TimeScale = 1;
        ObjPanel?.SetActive(false);
        OKButton?.SetActive(false);
    }
}
