using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>
/// The shooting record under the zone counts of the result panels: shots, hits, accuracy, the
/// longest hit and the leg hits (which the zone counts and the reward take as body shots). A child of
/// the zone-count row, so it shows and hides with it.
/// </summary>
public static class ShotRecordRow
{
    private static readonly Color CaptionColour = new(0.8f, 0.8f, 0.75f);

    /// <summary>How far below the zone counts the row sits.</summary>
    public const float RowOffset = 64f;

    public static void Build(Scene scene, SceneObject zoneCounts, GameManager game)
    {
        SceneObject row = scene.CreateObject("ShotRecord", zoneCounts);
        row.AddComponent<RectTransform>().Place(UiNodes.Centre, new Vector2(760, 60), new Vector2(0, RowOffset));
        game.ShotsFiredText = Stat(scene, row, 0, "SHOTS", "ShotsFiredText");
        game.HitsText = Stat(scene, row, 1, "HITS", "HitsText");
        game.AccuracyText = Stat(scene, row, 2, "ACCURACY", "AccuracyText");
        game.LongestShotText = Stat(scene, row, 3, "LONGEST", "LongestShotText");
        game.LegShotText = Stat(scene, row, 4, "LEG", "LegShotText");
    }

    private static Label Stat(Scene scene, SceneObject row, int column, string caption, string name)
    {
        var offset = new Vector2(-256 + column * 128, 0);
        Text(scene, row, name + "Caption", caption, offset + new Vector2(0, -16), new Vector2(126, 22), 14, CaptionColour, bold: false);
        return Text(scene, row, name, "0", offset + new Vector2(0, 10), new Vector2(126, 30), 22, Color.White, bold: true);
    }

    private static Label Text(Scene scene, SceneObject parent, string name, string content, Vector2 offset, Vector2 size, float fontSize, Color colour, bool bold) =>
        UiNodes.Text(UiNodes.Node(scene, name, parent, UiNodes.Centre, size, offset), content, fontSize, colour, bold);
}
