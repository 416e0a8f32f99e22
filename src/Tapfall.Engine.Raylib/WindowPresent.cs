using System.Numerics;
using System.Runtime.InteropServices;

namespace Tapfall.Engine.Raylib;

using Raylib_cs;

/// <summary>
/// How a drawn frame reaches the window. A frame is drawn between <see cref="Begin"/> and
/// <see cref="Finish"/>; then the window's back buffer holds it (a screenshot reads it there) until
/// <see cref="Present"/> puts it on the window and ends the frame.
/// </summary>
internal interface IWindowPresent : IDisposable
{
    /// <summary>Whether <see cref="Present"/> reads the window's events, as Raylib's EndDrawing does.</summary>
    bool PollsInput { get; }

    /// <summary>Before drawing on a window this size; false when what is drawn on holds no picture yet, so the frame must be drawn whole.</summary>
    bool Begin(int width, int height);

    /// <summary>After the frame's drawing (<paramref name="drew"/> false when nothing was drawn since the last frame).</summary>
    void Finish(bool drew);

    /// <summary>Puts the frame on the window: the <paramref name="regions"/> redrawn, or all of it when drawn whole.</summary>
    void Present(FrameChange change, IReadOnlyList<PixelRect> regions);

    /// <summary>The window was shown again (its pixels may have been covered): put the picture on it again.</summary>
    void Refresh();

    /// <summary>What is drawn on may be lost (a resize, a restore): the next frame is drawn whole.</summary>
    void Forget();
}

/// <summary>
/// One drawn tick of the window: the frame drawn whole or only in the regions <see cref="ShownFrame"/>
/// found changed, on whatever the present draws on, then put on the window.
/// </summary>
internal sealed class WindowFrame(RaylibRenderer renderer, ShownFrame shown, DrawList list, IWindowPresent present)
{
    private FrameChange drawn;

    /// <summary>
    /// Draws what <paramref name="change"/> asks for (nothing for <see cref="FrameChange.None"/>, a frame
    /// drawn only to be read); returns what was drawn: whole when the present holds no picture.
    /// </summary>
    public FrameChange Draw(FrameChange change, Rectangle view, int width, int height)
    {
        if (change != FrameChange.None)
        {
            if (!present.Begin(width, height)) change = FrameChange.Whole;
            var window = new Vector2(width, height);
            if (change == FrameChange.Regions) renderer.Draw(view, window, shown.Regions, shown.Bounds);
            else renderer.Draw(view, window);
            shown.Remember(list, new ScreenRect(view.X, view.Y, view.Width, view.Height));
            if (renderer.Incomplete) shown.Invalidate();
        }
        present.Finish(change != FrameChange.None);
        drawn = change;
        return change;
    }

    /// <summary>Puts the frame last drawn on the window.</summary>
    public void Present() => present.Present(drawn, shown.Regions);

    /// <summary>After a resize or a restore: nothing shown is kept.</summary>
    public void Forget()
    {
        shown.Invalidate();
        present.Forget();
    }
}

/// <summary>Copies rectangles of the window's back buffer to the window, leaving the back buffer as it was.</summary>
internal interface ISubBufferCopy
{
    /// <summary>Window pixels, rows counted from the bottom, inside the back buffer's size.</summary>
    void Copy(int x, int y, int width, int height);

    /// <summary>
    /// Has the back buffer made the window's size again (it holds no picture then) and tells its size.
    /// </summary>
    (int Width, int Height) Renew();
}

/// <summary>
/// Frames drawn straight into the window's back buffer, which is never swapped: only the rectangles
/// redrawn are copied to the window, and the back buffer keeps the whole picture for the next frame,
/// so there is no kept picture to copy (a swap leaves the back buffer undefined here).
/// </summary>
internal sealed class SubBufferPresent(ISubBufferCopy copy) : IWindowPresent
{
    // The window's size when last drawn (0 while nothing is kept) and the back buffer's, which
    // differs from it only until the window system's news of a resize arrives.
    private int width, height;
    private PixelRect buffer;

    public bool PollsInput => false;

    public bool Begin(int width, int height)
    {
        if (width == this.width && height == this.height) return true;
        var (w, h) = copy.Renew();
        buffer = new PixelRect(0, 0, w, h);
        this.width = width;
        this.height = height;
        return false;
    }

    public void Finish(bool drew) { }

    public void Present(FrameChange change, IReadOnlyList<PixelRect> regions)
    {
        if (change == FrameChange.None || width == 0) return;
        if (change == FrameChange.Whole)
        {
            Copy(new PixelRect(0, 0, width, height));
            return;
        }
        for (var i = 0; i < regions.Count; i++) Copy(regions[i]);
    }

    public void Refresh()
    {
        if (width != 0) Copy(new PixelRect(0, 0, width, height));
    }

    public void Forget() => width = height = 0;

    public void Dispose() { }

    // GL counts rows from the bottom of the window's size as drawn; a copy past the back buffer
    // would read outside it.
    private void Copy(PixelRect r)
    {
        r = new PixelRect(r.X, height - r.Bottom, r.Width, r.Height).Intersect(buffer);
        if (!r.IsEmpty) copy.Copy(r.X, r.Y, r.Width, r.Height);
    }
}

/// <summary>
/// GLX_MESA_copy_sub_buffer on the window's GLX context, found once after the window opens; null
/// anywhere it is not (another system, a window system without GLX, a GLX without the extension).
/// </summary>
internal sealed unsafe class GlxSubBuffer : ISubBufferCopy
{
    private const int GlxScreen = 0x800C, GlxWidth = 0x801D, GlxHeight = 0x801E;
    private const string Extension = "GLX_MESA_copy_sub_buffer";

    private readonly IntPtr display;
    private readonly nuint drawable;
    private readonly delegate* unmanaged<IntPtr, nuint, int, int, int, int, void> copySubBuffer;
    private readonly delegate* unmanaged<IntPtr, nuint, int, uint*, void> queryDrawable;
    private readonly delegate* unmanaged<IntPtr, int> grabServer, ungrabServer, flush;

    private GlxSubBuffer(IntPtr display, nuint drawable, IntPtr copySubBuffer, IntPtr queryDrawable, IntPtr x11)
    {
        this.display = display;
        this.drawable = drawable;
        this.copySubBuffer = (delegate* unmanaged<IntPtr, nuint, int, int, int, int, void>)copySubBuffer;
        this.queryDrawable = (delegate* unmanaged<IntPtr, nuint, int, uint*, void>)queryDrawable;
        grabServer = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XGrabServer");
        ungrabServer = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XUngrabServer");
        flush = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush");
    }

    public void Copy(int x, int y, int width, int height) => copySubBuffer(display, drawable, x, y, width, height);

    // The driver sizes the back buffer again only when it checks the window after a swap, at the
    // next drawing call: both under a server grab, so no resize falls between its size and ours.
    public (int Width, int Height) Renew()
    {
        grabServer(display);
        try
        {
            Raylib.SwapScreenBuffer();
            Rlgl.ClearScreenBuffers();
            uint w = 0, h = 0;
            queryDrawable(display, drawable, GlxWidth, &w);
            queryDrawable(display, drawable, GlxHeight, &h);
            return ((int)w, (int)h);
        }
        finally
        {
            ungrabServer(display);
            flush(display);
        }
    }

    public static GlxSubBuffer? Find()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        // The libraries the window's GLX context came from (loaded already when there is one).
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) && !NativeLibrary.TryLoad("libGLX.so.0", out gl)) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        foreach (var name in (ReadOnlySpan<string>)["XGrabServer", "XUngrabServer", "XFlush"])
            if (!NativeLibrary.TryGetExport(x11, name, out _)) return null;
        if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentContext", out var getContext)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var getDisplay)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out var getDrawable)
            || !NativeLibrary.TryGetExport(gl, "glXQueryContext", out var queryContext)
            || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var queryExtensions)
            || !NativeLibrary.TryGetExport(gl, "glXQueryDrawable", out var queryDrawable)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProc))
            return null;
        // No current GLX context: the window is drawn through another interface (EGL on Wayland).
        var context = ((delegate* unmanaged<IntPtr>)getContext)();
        var display = ((delegate* unmanaged<IntPtr>)getDisplay)();
        var drawable = ((delegate* unmanaged<nuint>)getDrawable)();
        if (context == 0 || display == 0 || drawable == 0) return null;
        int screen;
        if (((delegate* unmanaged<IntPtr, IntPtr, int, int*, int>)queryContext)(display, context, GlxScreen, &screen) != 0) return null;
        var names = Marshal.PtrToStringAnsi(((delegate* unmanaged<IntPtr, int, IntPtr>)queryExtensions)(display, screen));
        if (names == null || !(" " + names + " ").Contains(" " + Extension + " ", StringComparison.Ordinal)) return null;
        // Asked for by name only once the extension is known to be there: an unknown name may still give an address.
        var procName = Marshal.StringToHGlobalAnsi("glXCopySubBufferMESA");
        try
        {
            var copy = ((delegate* unmanaged<IntPtr, IntPtr>)getProc)(procName);
            return copy == 0 ? null : new GlxSubBuffer(display, drawable, copy, queryDrawable, x11);
        }
        finally { Marshal.FreeHGlobal(procName); }
    }
}

/// <summary>
/// The picture the window shows, kept between frames so a frame redraws only where it changed: one
/// colour texture the window's size (4 bytes a pixel, no depth), copied to the window each drawn
/// frame, which then is swapped. Where the back buffer cannot be copied from by parts.
/// </summary>
internal sealed unsafe class WindowTarget : IWindowPresent
{
    public RenderTexture2D Texture { get; private set; }

    public bool PollsInput => true;

    public bool Begin(int width, int height)
    {
        var kept = Fit(width, height);
        Raylib.BeginTextureMode(Texture);
        return kept;
    }

    public void Finish(bool drew)
    {
        if (drew) Raylib.EndTextureMode();
        Show();
    }

    public void Present(FrameChange change, IReadOnlyList<PixelRect> regions) => Raylib.EndDrawing();

    public void Refresh() { } // every drawn frame copies the picture whole

    public void Forget() { } // a resize makes the target anew; a restore draws whole into it

    /// <summary>Makes the target the window's size; false when it was made anew (and so holds no picture).</summary>
    private bool Fit(int width, int height)
    {
        if (Texture.Id != 0 && Texture.Texture.Width == width && Texture.Texture.Height == height) return true;
        ForgetPicture();
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(target.Id);
        var colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(target.Id, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(target.Id)) Log.Error("the window's drawing target could not be made");
        Rlgl.DisableFramebuffer();
        target.Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Texture = target;
        return false;
    }

    /// <summary>
    /// Puts the picture on the window as it stands: one textured quad with blending off, through the
    /// plain shader (the default one's tint multiplies cost software GL about a third more a copy). A
    /// framebuffer blit did the same but cost software GL about 3 MB more resident memory.
    /// </summary>
    private void Show()
    {
        var t = Texture.Texture;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(PlainShader.Get());
        Raylib.DrawTextureRec(t, new Rectangle(0, 0, t.Width, -t.Height), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndShaderMode(); // draws the quad
        Rlgl.EnableColorBlend();
    }

    public void Dispose() => ForgetPicture();

    private void ForgetPicture()
    {
        if (Texture.Id == 0) return;
        Rlgl.UnloadFramebuffer(Texture.Id);
        Rlgl.UnloadTexture(Texture.Texture.Id);
        Texture = default;
    }
}
