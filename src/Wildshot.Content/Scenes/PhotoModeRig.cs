/*
 * Assembles photo mode in a single pass: first the camera, then the hint bar on a canvas of its
 * own, then the PhotoMode component that is given both, and last the buttons whose clicks call
 * that component. Nothing is kept here afterwards; the returned component holds the references.
 */
using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>
/// The level's photo mode: a "PHOTO" button on the pause card, the free camera "PhotoCamera" drawn
/// over every other view, and a hint bar with the save button along the bottom of the screen.
/// </summary>
public static class PhotoModeRig
{
    private static readonly Color ButtonColour = new(0.93f, 0.7f, 0.2f);
    private static readonly Color ButtonText = new(0.12f, 0.1f, 0.05f);
    private static readonly Color HintColour = new(0, 0, 0, 0.5f);

    /// <summary>Draw order of the free camera: above the player's, the weapon's and the action cameras.</summary>
    public const float CameraDepth = 50f;

    /// <summary>The hint's canvas draws over the level's.</summary>
    public const int PhotoCanvasOrder = 10;

    /// <summary>
    /// The pause panel must already be set on the game and have its card as first child. Without
    /// either, the PHOTO button is skipped silently and the mode is still built and returned, so
    /// the caller has to call Enter itself.
    /// </summary>
    public static PhotoMode Build(Scene scene, SceneObject canvas, GameManager game)
    {
        SceneObject eye = scene.CreateObject("PhotoCamera");
        var camera = eye.AddComponent<Camera>();
        camera.Depth = CameraDepth;
        camera.ReplacesLowerViews = true;
        // Layers.Weapon is used as a bit position, not as a mask: for position 3, 1 << 3 is 8, and
        // ~8 keeps every layer but that one. The held weapon's layer is thus left out of the
        // photo.
        camera.CullingMask = ~(1 << Layers.Weapon);

        SceneObject photoCanvas = scene.CreateObject("PhotoModeCanvas");
        photoCanvas.AddComponent<Canvas>().SortOrder = PhotoCanvasOrder;
        SceneObject overlay = scene.CreateObject("PhotoModeOverlay", photoCanvas);
        overlay.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(900, 64), new Vector2(0, -16));
        overlay.AddComponent<Image>().Color = HintColour;
        overlay.GetComponent<Image>()!.CornerRadius = 10;
        Label hint = Text(scene, overlay, "PhotoModeHint", "PHOTO MODE   WASD fly   mouse look   Shift faster   F12 save   Esc back", 20, Color.White);
        // Replaces the stretched layout that Text gives its node. The 20 inset and 700 width leave
        // 180 of the bar's 900 for the SAVE button, which takes 130 and a 10 margin.
        hint.Object.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(700, 40), new Vector2(20, 0));
        hint.Alignment = TextAlignment.Left;

        // Created before the buttons because their click handlers are bound to this instance.
        var mode = scene.CreateObject("PhotoMode").AddComponent<PhotoMode>();
        mode.FreeCamera = camera;
        mode.PausePanel = game.GamePausePanel;
        mode.Overlay = overlay;

        Button(scene, overlay, "PhotoSaveButton", "SAVE", new Vector2(1, 0.5f), new Vector2(130, 48), new Vector2(-10, 0), mode.SavePicture);
        if (game.GamePausePanel?.Transform.Children.FirstOrDefault()?.Object is { } card)
            Button(scene, card, "PhotoModeButton", "PHOTO", UiNodes.Centre, new Vector2(150, 52), new Vector2(215, -20), mode.Enter);
        return mode;
    }

    private static void Button(Scene scene, SceneObject parent, string name, string text, Vector2 anchor, Vector2 size, Vector2 offset, Action clicked)
    {
        SceneObject button = scene.CreateObject(name, parent);
        button.AddComponent<RectTransform>().Place(anchor, size, offset);
        var image = button.AddComponent<Image>();
        image.Color = ButtonColour;
        image.CornerRadius = 10;
        button.AddComponent<Button>().Clicked += clicked;
        Label label = Text(scene, button, name + "Text", text, 24, ButtonText);
        label.Bold = true;
        label.Shadow = false;
    }

    /// <summary>
    /// The node stretches over its parent, so a button's caption follows the button's size without
    /// a layout of its own.
    /// </summary>
    private static Label Text(Scene scene, SceneObject parent, string name, string content, float size, Color colour) =>
        UiNodes.Text(UiNodes.Node(scene, name, parent, stretch: true), content, size, colour);
}
