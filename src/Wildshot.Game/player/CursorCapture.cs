using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// Captures the cursor while the level is being played and frees it whenever play stands still (the
/// objective panel, the pause, the level's end, a pop-up: all hold the time scale at 0) or a panel of
/// the level shows, so the mouse can click it. The host frees it on focus loss as well.
/// </summary>
public sealed class CursorCapture : Component
{
    /// <summary>While any of these shows, the cursor is free.</summary>
    public SceneObject?[] Panels = [];

    public bool WantsCapture
    {
        get
        {
            if (Time.TimeScale <= 0 || PlayerController.Instance is null)
                return false;
            foreach (SceneObject? panel in Panels)
            {
                if (panel is { ActiveInHierarchy: true })
                    return false;
            }
            return true;
        }
    }

    protected override void OnFrame() => Input.CursorMode = WantsCapture ? CursorMode.Captured : CursorMode.Free;

    protected override void OnDisable() => Input.CursorMode = CursorMode.Free;
}
