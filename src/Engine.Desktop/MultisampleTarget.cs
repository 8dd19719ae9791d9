using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>
/// An off-screen framebuffer with multisampled colour and depth, the size of the window, into which the
/// 3D scene is drawn and which is then resolved into the window's own (single-sampled) framebuffer. The
/// window itself is created without multisampling, so the sample count can be chosen after the GL
/// renderer is known. GL thread only.
/// </summary>
internal sealed class MultisampleTarget : IDisposable
{
    private readonly GL _gl;
    private uint _framebuffer;
    private uint _color;
    private uint _depth;
    private int _width;
    private int _height;
    private int _viewX, _viewY, _viewWidth, _viewHeight;
    private bool _scissor;

    public MultisampleTarget(GL gl, int samples)
    {
        _gl = gl;
        Samples = samples;
    }

    /// <summary>Samples per pixel of the target.</summary>
    public int Samples { get; }

    /// <summary>
    /// Binds the target for drawing at <paramref name="width"/> × <paramref name="height"/> pixels (the
    /// game's area), (re)creating its buffers when the size changed. The window's current viewport (the
    /// game's area within the window) is remembered for <see cref="Resolve"/>; drawing into the target uses
    /// all of it. False when the driver refused the target; the window's framebuffer stays bound then.
    /// </summary>
    public bool Begin(int width, int height)
    {
        if (width <= 0 || height <= 0) return false;
        if (width != _width || height != _height || _framebuffer == 0)
        {
            Release();
            if (!Create(width, height)) return false;
        }
        Span<int> viewport = stackalloc int[4];
        _gl.GetInteger(GetPName.Viewport, viewport);
        (_viewX, _viewY, _viewWidth, _viewHeight) = (viewport[0], viewport[1], viewport[2], viewport[3]);
        _scissor = _gl.IsEnabled(EnableCap.ScissorTest);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, _framebuffer);
        _gl.Disable(EnableCap.ScissorTest);
        _gl.Viewport(0, 0, (uint)width, (uint)height);
        return true;
    }

    /// <summary>Resolves the drawn samples into the game's area of the window and binds the window again, as it was.</summary>
    public void Resolve()
    {
        _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, _framebuffer);
        _gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, 0);
        _gl.BlitFramebuffer(0, 0, _width, _height, _viewX, _viewY, _viewX + _viewWidth, _viewY + _viewHeight, (uint)ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        _gl.Viewport(_viewX, _viewY, (uint)_viewWidth, (uint)_viewHeight);
        if (_scissor) _gl.Enable(EnableCap.ScissorTest);
    }

    /// <summary>The largest sample count the context offers for renderbuffers.</summary>
    public static int MaxSamples(GL gl)
    {
        gl.GetInteger(GLEnum.MaxSamples, out int max);
        return max;
    }

    public void Dispose() => Release();

    private bool Create(int width, int height)
    {
        _framebuffer = _gl.GenFramebuffer();
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, _framebuffer);
        _color = _gl.GenRenderbuffer();
        _gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, _color);
        _gl.RenderbufferStorageMultisample(RenderbufferTarget.Renderbuffer, (uint)Samples, InternalFormat.Rgba8, (uint)width, (uint)height);
        _gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, RenderbufferTarget.Renderbuffer, _color);
        _depth = _gl.GenRenderbuffer();
        _gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, _depth);
        _gl.RenderbufferStorageMultisample(RenderbufferTarget.Renderbuffer, (uint)Samples, InternalFormat.DepthComponent24, (uint)width, (uint)height);
        _gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthAttachment, RenderbufferTarget.Renderbuffer, _depth);
        _gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, 0);
        var status = _gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        if (status != GLEnum.FramebufferComplete)
        {
            Release();
            return false;
        }
        _width = width;
        _height = height;
        return true;
    }

    private void Release()
    {
        if (_framebuffer != 0) _gl.DeleteFramebuffer(_framebuffer);
        if (_color != 0) _gl.DeleteRenderbuffer(_color);
        if (_depth != 0) _gl.DeleteRenderbuffer(_depth);
        _framebuffer = _color = _depth = 0;
        _width = _height = 0;
    }
}
