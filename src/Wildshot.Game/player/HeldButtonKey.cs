using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// Lets a named input button (the left mouse button's "Fire1", R's "Reload") hold an on-screen button
/// that works by press and release: the press acts only when a click on the button would (shown,
/// interactable, not covered), and the release always follows, also when the button goes away meanwhile.
/// </summary>
public sealed class HeldButtonKey : Component
{
    /// <summary>The named input button, e.g. "Fire1".</summary>
    public string InputButton = "Fire1";

    /// <summary>The on-screen button whose press the key stands for; defaults to the button on this object.</summary>
    public Button? Target;

    /// <summary>Called with true on the press and false on the release, as the button's own press and release do.</summary>
    public Action<bool>? Held;

    private bool holding;

    public bool IsHolding => holding;

    protected override void OnCreate() => Target ??= GetComponent<Button>();

    protected override void OnFrame()
    {
        if (holding)
        {
            if (!Input.IsHeld(InputButton))
                Release();
            return;
        }
        if (Input.WasPressed(InputButton) && Clickable())
        {
            holding = true;
            Held?.Invoke(true);
        }
    }

    protected override void OnDisable()
    {
        if (holding)
            Release();
    }

    private void Release()
    {
        holding = false;
        Held?.Invoke(false);
    }

    private bool Clickable()
    {
        if (Target is not { Interactable: true, IsActiveAndEnabled: true } button)
            return false;
        return Engine.UI.RectOf(button.Object) is { } rect && Engine.UI.HitTest(rect.Center) is { } top
            && top.Object.Transform.IsChildOf(button.Transform);
    }

    /// <summary>Adds a key to the press-and-release button on an object.</summary>
    public static HeldButtonKey Bind(SceneObject buttonObject, string inputButton, Action<bool> held)
    {
        HeldButtonKey key = buttonObject.AddComponent<HeldButtonKey>();
        key.InputButton = inputButton;
        key.Held = held;
        return key;
    }
}
