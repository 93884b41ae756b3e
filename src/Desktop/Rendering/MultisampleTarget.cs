using Raylib_cs;
using Trilane.Platform;
using static Trilane.Desktop.GlFunctions;

namespace Trilane.Desktop;

/// <summary>
/// A multisampled framebuffer the size of the window's: a frame is drawn into it and resolved onto the
/// window's own (single-sampled) framebuffer before it is shown. The window is always made without
/// multisampling, so it can be chosen after the renderer is known and changed while running.
/// </summary>
internal sealed unsafe class MultisampleTarget : IDisposable
{
    public const int Samples = 4;

    private uint _fbo, _color, _depth;
    private int _width, _height;
    private bool _bound;

    /// <summary>The framebuffer could not be made (logged): frames go to the window's own.</summary>
    public bool Failed { get; private set; }

    /// <summary>Makes (or resizes) the framebuffer for this frame and draws into it.</summary>
    public void Begin()
    {
        _bound = false;
        if (Failed) return;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w <= 0 || h <= 0) return;   // minimised
        if (_fbo == 0 || w != _width || h != _height)
        {
            Release();
            if (!Make(w, h)) { Failed = true; Release(); return; }
        }
        Rlgl.DrawRenderBatchActive();
        BindFramebuffer(Framebuffer, _fbo);
        _bound = true;
    }

    /// <summary>Draws into the framebuffer again after raylib went back to the window's (render textures do).</summary>
    public void Rebind()
    {
        if (_bound) BindFramebuffer(Framebuffer, _fbo);
    }

    /// <summary>Resolves the frame onto the window's framebuffer and leaves that one bound.</summary>
    public void Resolve()
    {
        if (!_bound) return;
        _bound = false;
        Rlgl.DrawRenderBatchActive();
        BindFramebuffer(ReadFramebuffer, _fbo);
        BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, ColorBufferBit, Nearest);
        BindFramebuffer(Framebuffer, 0);
    }

    private bool Make(int w, int h)
    {
        if (!HasFramebuffers)
        {
            Log.Warning("Multisampling is off: this OpenGL lacks multisampled framebuffers");
            return false;
        }
        int max = 0;
        GetIntegerv(MaxSamples, &max);
        int samples = Math.Min(Samples, max);
        if (samples < 2)
        {
            Log.Warning($"Multisampling is off: the renderer offers {max} samples");
            return false;
        }
        uint id;
        GenRenderbuffers(1, &id); _color = id;
        BindRenderbuffer(RenderbufferTarget, _color);
        RenderbufferStorageMultisample(RenderbufferTarget, samples, Rgba8, w, h);
        GenRenderbuffers(1, &id); _depth = id;
        BindRenderbuffer(RenderbufferTarget, _depth);
        RenderbufferStorageMultisample(RenderbufferTarget, samples, Depth24Stencil8, w, h);
        BindRenderbuffer(RenderbufferTarget, 0);
        GenFramebuffers(1, &id); _fbo = id;
        BindFramebuffer(Framebuffer, _fbo);
        FramebufferRenderbuffer(Framebuffer, ColorAttachment0, RenderbufferTarget, _color);
        FramebufferRenderbuffer(Framebuffer, DepthStencilAttachment, RenderbufferTarget, _depth);
        var status = CheckFramebufferStatus(Framebuffer);
        BindFramebuffer(Framebuffer, 0);
        if (status != FramebufferComplete)
        {
            Log.Warning($"Multisampling is off: the multisampled framebuffer is incomplete (status 0x{status:X4})");
            return false;
        }
        _width = w; _height = h;
        return true;
    }

    private void Release()
    {
        uint id;
        if (_fbo != 0) { id = _fbo; DeleteFramebuffers(1, &id); _fbo = 0; }
        if (_color != 0) { id = _color; DeleteRenderbuffers(1, &id); _color = 0; }
        if (_depth != 0) { id = _depth; DeleteRenderbuffers(1, &id); _depth = 0; }
    }

    public void Dispose() => Release();
}
