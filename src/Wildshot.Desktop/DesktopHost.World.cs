using Raylib_cs;
using Wildshot.Desktop.Rendering;

namespace Wildshot.Desktop;

/// <summary>The 3D world at its render scale: below full scale it is drawn into a smaller target and stretched over the window.</summary>
internal sealed partial class DesktopHost
{
    private RenderScale _renderScale = new(1f, automatic: false);
    private RenderTexture2D _worldTarget;
    private bool _hasWorldTarget;

    /// <summary>The world's scale now (changes in automatic mode).</summary>
    public float WorldScale => _renderScale.Value;

    private void SetUpRenderScale() => _renderScale = new RenderScale(_options.RenderScale, _options.RenderScaleAuto);

    private void DrawWorld(int width, int height)
    {
        (int w, int h) = _renderScale.TargetSize(width, height);
        if (w >= width && h >= height)
        {
            _renderer!.Render(_engine, width, height);
            return;
        }
        if (!_hasWorldTarget || _worldTarget.Texture.Width != w || _worldTarget.Texture.Height != h)
        {
            ReleaseWorldTarget();
            _worldTarget = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_worldTarget.Texture, TextureFilter.Bilinear);
            _hasWorldTarget = true;
        }
        Raylib.BeginTextureMode(_worldTarget);
        _renderer!.Render(_engine, w, h);
        Raylib.EndTextureMode();
        // Opaque copy: nothing behind the world to blend with.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_worldTarget.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height),
            System.Numerics.Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Feeds the automatic scale a frame's time and logs a change.</summary>
    private void TrackFrameTime(double milliseconds)
    {
        if (_renderScale.AddFrame(milliseconds))
            _log.Info("render", $"World render scale now {_renderScale.Value:0.###}.");
    }

    private void ReleaseWorldTarget()
    {
        if (_hasWorldTarget)
            Raylib.UnloadRenderTexture(_worldTarget);
        _hasWorldTarget = false;
    }
}
