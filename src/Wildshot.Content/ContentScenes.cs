using Wildshot.Content.Scenes;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>The one place every scene of the game is registered.</summary>
public static class ContentScenes
{
    public const string Sandbox = "Sandbox";

    public static void RegisterAll(Engine engine)
    {
        // The kit is made on a worker while the host opens its window, so the first scene (the splash)
        // shows sooner; whoever needs the kit first waits for this same build.
        _ = Task.Run(() => ContentKit.Shared);
        // The jeep's engine loop is made on demand; make it beside the kit rather than in the first level's load.
        _ = Task.Run(() => JeepSounds.EngineLoop);
        engine.Scenes.Register(Sandbox, SandboxScene.Build);
        engine.Scenes.Register(FinalShotRangeScene.Name, FinalShotRangeScene.Build);
        GalleryScene.Register(engine.Scenes);
        GameplayScene.Register(engine);
        MainMenuScene.Register(engine);
        ShotRangeScene.Register(engine.Scenes);
        PoolsideScene.Register(engine.Scenes);
        GameServices.Install(engine);
    }
}
