namespace Wildshot.Runtime;

/// <summary>
/// Clicks a button when a named input button is pressed (Esc for pause, Enter for OK), so every
/// on-screen command also has a key. The key acts as a click on the button's centre would: only a
/// button that is shown, interactable and not covered by another widget (a panel, an ad card) is clicked.
/// </summary>
public sealed class ButtonShortcut : Component
{
    /// <summary>The named input button that clicks, e.g. "Pause".</summary>
    public string InputButton { get; set; } = "Submit";

    /// <summary>The button clicked; defaults to the button on the same object.</summary>
    public Button? Target { get; set; }

    protected internal override void OnCreate() => Target ??= GetComponent<Button>();

    protected internal override void OnFrame()
    {
        if (Target is not { Interactable: true, IsActiveAndEnabled: true } button || !Input.WasPressed(InputButton))
            return;
        if (Engine.UI.RectOf(button.Object) is not { } rect || Engine.UI.HitTest(rect.Center) is not { } top
            || !top.Object.Transform.IsChildOf(button.Transform))
            return;
        button.Click();
    }

    /// <summary>Adds a shortcut to the button on an object.</summary>
    public static ButtonShortcut Bind(SceneObject buttonObject, string inputButton)
    {
        ButtonShortcut shortcut = buttonObject.AddComponent<ButtonShortcut>();
        shortcut.InputButton = inputButton;
        return shortcut;
    }
}
