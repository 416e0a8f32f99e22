using Tapfall.Engine;
using Tapfall.Engine.Raylib;

namespace Tapfall.Game.Tests.Support;

/// <summary>
/// A window that is shown only what is copied to it from its back buffer (the picture a recording
/// backend draws on), as one drawn straight into its back buffer and never swapped is.
/// </summary>
internal sealed class PictureWindow(Picture back) : ISubBufferCopy
{
    public Picture Back { get; } = back;
    public Picture Shown { get; } = new(back.Width, back.Height);

    /// <summary>What the window system sizes the back buffer to when asked (it may lag the window's own news).</summary>
    public (int Width, int Height) Buffer { get; set; } = (back.Width, back.Height);

    /// <summary>The rectangles copied since last cleared, rows counted from the top.</summary>
    public List<PixelRect> Copies { get; } = new();

    public int Renewed { get; private set; }

    public void Copy(int x, int y, int width, int height)
    {
        var rect = new PixelRect(x, Buffer.Height - y - height, width, height);
        Assert.True(x >= 0 && y >= 0 && width > 0 && height > 0 && x + width <= Buffer.Width && y + height <= Buffer.Height,
            $"a copy of {x},{y} {width}x{height} past a back buffer of {Buffer.Width}x{Buffer.Height}");
        Copies.Add(rect);
        Shown.CopyFrom(Back, rect);
    }

    public (int Width, int Height) Renew()
    {
        Renewed++;
        Back.Scramble(); // a back buffer made anew holds nothing that was drawn
        return Buffer;
    }
}
