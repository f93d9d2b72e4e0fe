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
        for (int page = 0; page < controller.Pages.Count; page++)
        {
            host.Input.SetAxis("Horizontal", 1);
            host.Step();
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
        Assert.Equal(Species.All.Select(s => s.Name), creatures.Exhibits.Select(e => e.Name));
        string first = creatures.Exhibits[0].Turntable.CurrentClip;
        host.StepSeconds(GalleryTurntable.LoopShowTime + 0.2f);
        Assert.NotEqual(first, creatures.Exhibits[0].Turntable.CurrentClip);
    }
}
