using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

// window-probe SECONDS -- COMMAND [ARGS...]
// Starts the command and grabs the display (X11, the current DISPLAY) every few milliseconds for
// SECONDS. Prints two times in seconds from the launch: the first grab with more than 32 colours
// (the first drawn frame), and the first grab that equals the last one, the settled screen, wherever
// the screen stands still in the last second (the complete screen; animation aside); then the
// command's peak resident memory in KB. Then ends the command.
var split = Array.IndexOf(args, "--");
if (split != 1 || args.Length < 3)
{
    Console.Error.WriteLine("usage: window-probe SECONDS -- COMMAND [ARGS...]");
    return 2;
}
var seconds = double.Parse(args[0], CultureInfo.InvariantCulture);
var display = X.XOpenDisplay(null);
if (display == 0)
{
    Console.Error.WriteLine("window-probe: no display");
    return 1;
}
var root = X.XDefaultRootWindow(display);
X.XGetGeometry(display, root, out _, out _, out _, out var width, out var height, out _, out _);

var start = new ProcessStartInfo(args[2]);
foreach (var a in args.Skip(3)) start.ArgumentList.Add(a);
start.RedirectStandardError = true;
start.RedirectStandardOutput = true;
var clock = Stopwatch.StartNew();
using var process = Process.Start(start)!;
process.OutputDataReceived += (_, _) => { };
process.ErrorDataReceived += (_, _) => { };
process.BeginOutputReadLine();
process.BeginErrorReadLine();

var grabs = new List<(double Time, uint[] Sample)>();
double first = double.NaN;
while (clock.Elapsed.TotalSeconds < seconds && !process.HasExited)
{
    var now = clock.Elapsed.TotalSeconds;
    var pixels = Grab(display, root, (int)width, (int)height);
    if (double.IsNaN(first) && Colours(pixels) > 32) first = now;
    if (!double.IsNaN(first)) grabs.Add((now, Sample(pixels, (int)width)));
    Thread.Sleep(4);
}
var peakKb = PeakRss(process.Id);
try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
double complete = double.NaN;
if (grabs.Count > 0)
{
    var (end, settled) = grabs[^1];
    var moving = new bool[settled.Length];
    foreach (var (time, sample) in grabs)
        if (time >= end - 1.0)
            for (var i = 0; i < sample.Length; i++) moving[i] |= sample[i] != settled[i];
    foreach (var (time, sample) in grabs)
    {
        var off = 0;
        for (var i = 0; i < sample.Length; i++) if (!moving[i] && sample[i] != settled[i]) off++;
        if (off <= settled.Length / 200) { complete = time; break; }
    }
}
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{first:F3} {complete:F3} {peakKb}"));
return double.IsNaN(first) ? 1 : 0;

// The command's peak resident memory so far, in KB (VmHWM).
static long PeakRss(int pid)
{
    try
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
    }
    catch (IOException) { }
    return -1;
}

static unsafe uint[] Grab(nint display, nint root, int width, int height)
{
    var image = (XImage*)X.XGetImage(display, root, 0, 0, (uint)width, (uint)height, ulong.MaxValue, 2 /* ZPixmap */);
    var pixels = new uint[width * height];
    if (image == null) return pixels;
    for (var y = 0; y < height; y++)
    {
        var row = (uint*)(image->Data + y * image->BytesPerLine);
        for (var x = 0; x < width; x++) pixels[y * width + x] = row[x] & 0xFFFFFF;
    }
    X.XFree((nint)image->Data);
    X.XFree((nint)image);
    return pixels;
}

static int Colours(uint[] pixels)
{
    var seen = new HashSet<uint>();
    for (var i = 0; i < pixels.Length; i += 7)
        if (seen.Add(pixels[i]) && seen.Count > 32) break;
    return seen.Count;
}

// Every fourth pixel of every fourth row, enough to compare screens.
static uint[] Sample(uint[] pixels, int width)
{
    var height = pixels.Length / width;
    var sample = new uint[(width / 4) * (height / 4)];
    for (int y = 0, k = 0; y < height / 4; y++)
        for (var x = 0; x < width / 4; x++) sample[k++] = pixels[y * 4 * width + x * 4];
    return sample;
}

[StructLayout(LayoutKind.Sequential)]
unsafe struct XImage
{
    public int Width, Height, XOffset, Format;
    public byte* Data;
    public int ByteOrder, BitmapUnit, BitmapBitOrder, BitmapPad, Depth, BytesPerLine, BitsPerPixel;
}

static class X
{
    [DllImport("libX11.so.6")] public static extern nint XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] public static extern nint XDefaultRootWindow(nint display);
    [DllImport("libX11.so.6")] public static extern nint XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, ulong planes, int format);
    [DllImport("libX11.so.6")] public static extern int XFree(nint data);
    [DllImport("libX11.so.6")]
    public static extern int XGetGeometry(nint display, nint drawable, out nint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);
}
