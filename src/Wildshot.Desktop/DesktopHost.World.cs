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

    /// <summary>The player's render scale: a fixed share of the window's pixels, or 0 for the automatic mode (from full scale).</summary>
    public void SetRenderScale(float scale) =>
        _renderScale = new RenderScale(scale <= 0 ? RenderScale.Max : scale, automatic: scale <= 0);

    private void DrawWorld(int width, int height)
    {
        (int w, int h) = _renderScale.TargetSize(width, height);
        _renderer!.OpenRect = OpenWorldRect(width, height, w, h);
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

    /// <summary>What the interface leaves of the world, in the pixels of a world drawn at w x h.</summary>
    private (int X, int Y, int Width, int Height)? OpenWorldRect(int width, int height, int w, int h)
    {
        if ((_renderer!.Passes & RenderPass.Interface) == 0 || !_renderer.InterfaceOcclusion)
            return null;
        // The interface is laid out in window units; the frame (and a scaled world) may have more pixels.
        var screen = _engine.UI.ScreenSize;
        if (screen.X <= 0 || screen.Y <= 0 || InterfaceOcclusion.OpenRect(_engine.UI.DrawList, (int)screen.X, (int)screen.Y) is not { } open)
            return null;
        float sx = w / screen.X, sy = h / screen.Y;
        int x0 = (int)MathF.Floor(open.X * sx), y0 = (int)MathF.Floor(open.Y * sy);
        int x1 = (int)MathF.Ceiling((open.X + open.Width) * sx), y1 = (int)MathF.Ceiling((open.Y + open.Height) * sy);
        return (x0, y0, Math.Min(x1, w) - x0, Math.Min(y1, h) - y0);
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
