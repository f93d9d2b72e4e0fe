using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// Shows or hides the on-screen stick, look pad and buttons as the settings say. Hidden controls stay in
/// place and keep their keys (R still reloads through the RELOAD button's key), they are only not drawn:
/// every widget under them turns fully transparent, and shows its own colour again when shown.
/// </summary>
public sealed class TouchControlsVisibility : Component
{
    /// <summary>The control objects (the stick, the look pad, the buttons).</summary>
    public SceneObject[] Controls = [];

    private readonly Dictionary<Widget, Color> shownColours = new();

    public bool IsShown { get; private set; } = true;

    protected override void OnStart()
    {
        if (SettingsManager.Of(Engine) is { } settings)
            Show(settings.TouchControlsVisible);
    }

    public void Show(bool shown)
    {
        if (shown == IsShown)
            return;
        IsShown = shown;
        foreach (SceneObject control in Controls)
        {
            if (control is null)
                continue;
            foreach (Widget widget in control.GetComponentsInChildren<Widget>(includeInactive: true))
            {
                if (!shown)
                {
                    shownColours[widget] = widget.Color;
                    widget.Color = widget.Color with { A = 0 };
                }
                else if (shownColours.TryGetValue(widget, out Color colour))
                    widget.Color = colour;
            }
        }
        if (shown)
            shownColours.Clear();
    }
}
