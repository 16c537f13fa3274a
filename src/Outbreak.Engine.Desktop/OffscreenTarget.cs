using Raylib_cs;

namespace Outbreak.Engine.Desktop;

/// <summary>
/// Where the 3D pass draws when it does not draw straight into the window: a framebuffer with multisampled
/// colour and depth (smooth edges without asking the window for multisampling, which would mean opening it
/// again once the renderer is known), or a smaller one that is stretched over the window (fewer pixels for a
/// renderer that shades them on the CPU). The UI is drawn afterwards into the window at full resolution.
/// </summary>
internal sealed unsafe class OffscreenTarget : IDisposable
{
    private const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    private const uint ColorAttachment0 = 0x8CE0, DepthStencilAttachment = 0x821A, FramebufferComplete = 0x8CD5;
    private const uint Rgba8 = 0x8058, Depth24Stencil8 = 0x88F0, ColorBufferBit = 0x4000, Nearest = 0x2600, Linear = 0x2601;

    private readonly delegate* unmanaged<int, uint*, void> genFramebuffers = (delegate* unmanaged<int, uint*, void>)GlInfo.Proc("glGenFramebuffers");
    private readonly delegate* unmanaged<int, uint*, void> deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)GlInfo.Proc("glDeleteFramebuffers");
    private readonly delegate* unmanaged<uint, uint, void> bindFramebuffer = (delegate* unmanaged<uint, uint, void>)GlInfo.Proc("glBindFramebuffer");
    private readonly delegate* unmanaged<int, uint*, void> genRenderbuffers = (delegate* unmanaged<int, uint*, void>)GlInfo.Proc("glGenRenderbuffers");
    private readonly delegate* unmanaged<int, uint*, void> deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)GlInfo.Proc("glDeleteRenderbuffers");
    private readonly delegate* unmanaged<uint, uint, void> bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)GlInfo.Proc("glBindRenderbuffer");
    private readonly delegate* unmanaged<uint, int, uint, int, int, void> storageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)GlInfo.Proc("glRenderbufferStorageMultisample");
    private readonly delegate* unmanaged<uint, uint, uint, uint, void> framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)GlInfo.Proc("glFramebufferRenderbuffer");
    private readonly delegate* unmanaged<uint, uint> checkStatus = (delegate* unmanaged<uint, uint>)GlInfo.Proc("glCheckFramebufferStatus");
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)GlInfo.Proc("glBlitFramebuffer");

    private uint fbo, colour, depth;

    public OffscreenTarget(int samples) => Samples = samples;

    public int Samples { get; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Whether the GL calls it needs are there at all.</summary>
    public bool Supported => genFramebuffers != null && bindFramebuffer != null && genRenderbuffers != null && storageMultisample != null
                             && framebufferRenderbuffer != null && checkStatus != null && blit != null && deleteFramebuffers != null && deleteRenderbuffers != null;

    /// <summary>(Re)makes the buffers for this size; false when the driver refuses them (they are then freed).</summary>
    public bool Ensure(int width, int height)
    {
        if (!Supported) return false;
        if (fbo != 0 && width == Width && height == Height) return true;
        Free();
        Width = width;
        Height = height;
        uint f, c, d;
        genFramebuffers(1, &f);
        genRenderbuffers(1, &c);
        genRenderbuffers(1, &d);
        (fbo, colour, depth) = (f, c, d);
        bindRenderbuffer(Renderbuffer, colour);
        storageMultisample(Renderbuffer, Samples, Rgba8, width, height);
        bindRenderbuffer(Renderbuffer, depth);
        storageMultisample(Renderbuffer, Samples, Depth24Stencil8, width, height);
        bindRenderbuffer(Renderbuffer, 0);
        bindFramebuffer(Framebuffer, fbo);
        framebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, colour);
        framebufferRenderbuffer(Framebuffer, DepthStencilAttachment, Renderbuffer, depth);
        var ok = checkStatus(Framebuffer) == FramebufferComplete;
        bindFramebuffer(Framebuffer, 0);
        if (!ok) Free();
        return ok;
    }

    /// <summary>Draws go here from now on, over the whole target.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        bindFramebuffer(Framebuffer, fbo);
        Rlgl.Viewport(0, 0, Width, Height);
    }

    /// <summary>Copies the target over the window's <paramref name="width"/> x <paramref name="height"/> pixels and draws to the window again.</summary>
    public void End(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        bindFramebuffer(ReadFramebuffer, fbo);
        bindFramebuffer(DrawFramebuffer, 0);
        var stretched = width != Width || height != Height;
        blit(0, 0, Width, Height, 0, 0, width, height, ColorBufferBit, stretched ? Linear : Nearest);
        bindFramebuffer(Framebuffer, 0);
        Rlgl.Viewport(0, 0, width, height);
    }

    public void Dispose() => Free();

    private void Free()
    {
        if (fbo == 0) return;
        uint f = fbo, c = colour, d = depth;
        deleteFramebuffers(1, &f);
        deleteRenderbuffers(1, &c);
        deleteRenderbuffers(1, &d);
        fbo = colour = depth = 0;
    }
}
