using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>The interface builders' shared pieces: a placed or stretched node, a coloured box, a text.</summary>
internal static class UiNodes
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A node with a rect transform, stretched over its parent or placed at an anchor (the centre, 100×40, when not given).</summary>
    public static SceneObject Node(Scene scene, string name, SceneObject parent, bool stretch = false, Vector2? anchor = null,
        Vector2? size = null, Vector2? offset = null)
    {
        SceneObject node = scene.CreateObject(name, parent);
        var rect = node.AddComponent<RectTransform>();
        if (stretch)
            rect.Stretch();
        else
            rect.Place(anchor ?? Centre, size ?? new Vector2(100, 40), offset ?? Vector2.Zero);
        return node;
    }

    /// <summary>A node placed at an anchor with its size and offset.</summary>
    public static SceneObject Node(Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 offset) =>
        Node(scene, name, parent, anchor: (Vector2?)anchor, size: size, offset: offset);

    /// <summary>A placed node filled with one colour.</summary>
    public static SceneObject Box(Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 offset, Color colour)
    {
        SceneObject box = Node(scene, name, parent, anchor: anchor, size: size, offset: offset);
        box.AddComponent<Image>().Color = colour;
        return box;
    }

    /// <summary>A text on the node.</summary>
    public static Label Text(SceneObject node, string content, float size, Color colour, bool bold = false)
    {
        var label = node.AddComponent<Label>();
        label.Content = content;
        label.FontSize = size;
        label.Color = colour;
        label.Bold = bold;
        return label;
    }
}
