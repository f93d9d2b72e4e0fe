/*
 * Runs the gallery scene headless, driving it through simulated input or the controller's
 * ShowPage. Each test builds the scene afresh, finds the GalleryController and reads its pages,
 * exhibits and turntables after stepping. Page state is read only after at least one step has
 * followed the input or call.
 */
using System.Numerics;
using Wildshot.Content.Scenes;
using Wildshot.Runtime;

namespace Wildshot.Content.Tests;

public class GallerySceneTests
{
    [Fact]
    public void The_gallery_shows_every_page_in_turn_and_steps_without_errors()
    {
        var host = new HeadlessHost();
        host.Start(GalleryScene.Build, GalleryScene.Name);
        GalleryController controller = host.Engine.FindComponent<GalleryController>()!;
        var seen = new HashSet<int>();
        // There are as many presses as pages and each must land on a different page, so paging has
        // to wrap round: with 4 pages, starting at 0, the presses give 1, 2, 3, 0.
        for (int page = 0; page < controller.Pages.Count; page++)
        {
            host.Input.SetAxis("Horizontal", 1);
            host.Step();
            // The axis is released and 30 steps pass before the next press, so each press is
            // separate and the page is read once it has settled.
            host.Input.SetAxis("Horizontal", 0);
            host.Step(30);
            seen.Add(controller.PageIndex);
            GalleryPage shown = controller.Pages[controller.PageIndex];
            Assert.True(shown.Root.ActiveInHierarchy);
            Assert.Single(controller.Pages, p => p.Root.ActiveSelf);
        }
        Assert.Equal(controller.Pages.Count, seen.Count);
        host.Input.Tap("Jump");
        host.Step();
        Assert.NotNull(controller.LastSound);
    }

    [Fact]
    public void The_creature_page_holds_every_species_turning_through_its_clips()
    {
        var host = new HeadlessHost();
        host.Start(GalleryScene.Build, GalleryScene.Name);
        GalleryController controller = host.Engine.FindComponent<GalleryController>()!;
        GalleryPage creatures = controller.Pages[0];
        // Compares the sequences, so a missing species, an extra one or a changed order fails.
        Assert.Equal(CreatureKinds.All.Select(s => s.Name), creatures.Exhibits.Select(e => e.Name));
        string first = creatures.Exhibits[0].Turntable.CurrentClip;
        // Runs just past one clip's show time, so that the turntable has moved on from the first
        // clip.
        host.StepSeconds(GalleryTurntable.LoopShowTime + 0.2f);
        Assert.NotEqual(first, creatures.Exhibits[0].Turntable.CurrentClip);
    }

    [Theory]
    [InlineData("Guns")]
    [InlineData("Projectiles and parts")]
    public void Small_models_fill_their_tables_and_stay_on_them(string title)
    {
        var host = new HeadlessHost();
        host.Start(GalleryScene.Build, GalleryScene.Name);
        GalleryController controller = host.Engine.FindComponent<GalleryController>()!;
        int index = controller.Pages.FindIndex(p => p.Title == title);
        host.Step();
        controller.ShowPage(index);
        host.Step();
        Assert.Equal(index, controller.PageIndex);
        GalleryPage page = controller.Pages[index];
        // ToList takes the positions now. A lazy query would read them after the two seconds and
        // compare each model with itself.
        var before = page.Exhibits.Select(e => e.Turntable.Model!.Transform.Position).ToList();
        host.StepSeconds(2);
        for (int i = 0; i < page.Exhibits.Count; i++)
        {
            SceneObject model = page.Exhibits[i].Turntable.Model!;
            // Sized by the gun or the projectile itself, not by the arms or the streak around it.
            (Vector3 min, Vector3 max) = GalleryScene.FitBounds(model);
            // The scale's X stands for all three axes, which holds only while models are scaled
            // uniformly. Bounds 0.7 long at scale 2.5 give 1.75, inside the allowed range.
            Vector3 size = (max - min) * model.Transform.LocalScale.X;
            Assert.InRange(MathF.Max(size.X, MathF.Max(size.Y, size.Z)), 1.4f, 2f);
            // The table turns the model round; it must not fall or fly off.
            Assert.True(MathF.Abs(before[i].Y - model.Transform.Position.Y) < 0.01f, $"{page.Exhibits[i].Name} left its table");
        }
    }
}
