using System.Collections;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// Types the level's objective onto its panel, one character per frame, then holds the game at time
/// scale 0 until the player presses OK.
/// </summary>
public sealed class ObjectivePanelController : Component
{
    public Label? ObjectiveText;
    public SceneObject? ObjectivePanel;
    public SceneObject? OkButton;

    public static ObjectivePanelController? Instance;

    public AudioSource? TypingSound;

    private bool typed;

    protected override void OnEnable() => Instance = this;

    protected override void OnStart()
    {
        // The level controller may hand over its objective before this start runs; an empty objective
        // has then already been typed and brought up its OK button, which must stay.
        if (!typed)
            OkButton?.SetActive(false);
    }

    public void ShowObjectivePanel(string message)
    {
        ObjectivePanel?.SetActive(true);
        TypingSound?.Play();
        StartSequence(MessageWait(message ?? ""));
    }

    private IEnumerator MessageWait(string message)
    {
        if (ObjectiveText is not null)
            ObjectiveText.Content = "";
        foreach (char c in message)
        {
            if (ObjectiveText is not null)
                ObjectiveText.Content += c;
            yield return null;
        }
        typed = true;
        Time.TimeScale = 0;
        OkButton?.SetActive(true);
        TypingSound?.Stop();
    }

    public void Ok()
    {
        Time.TimeScale = 1;
        ObjectivePanel?.SetActive(false);
        OkButton?.SetActive(false);
    }
}
