using System.Collections;
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The play camera: fits its orthographic size to the screen's shape and the board's rows, and
/// carries out the shake and zoom requests in its fixed step. Anything may raise a request flag;
/// the camera clears a flag when it acts on it. The first play camera that starts becomes
/// <see cref="instance"/>; a later one takes over only once the old one is gone.
/// </summary>
public sealed class CameraSize : Component
{
    private static CameraSize? live;

    /// <summary>The play camera of the running "Play" scene, or null.</summary>
    public static CameraSize? instance
    {
        get => live != null && live.IsAlive && World.HasCurrent && live.World == World.Current ? live : null;
        set => live = value;
    }

    /// <summary>The fitted orthographic size; every zoom returns to it.</summary>
    public static float CameraCurrentSize = 6f;

    public bool Shake;
    public bool MedShake;
    public bool BigShake;
    public bool MinShake;
    public bool MinElastic;
    public bool TinyElastic;

    public float MaxZoomRocket = 1.7f;
    public float SmoothRocket = 4f;
    public readonly Vector3 posInf = new(0.25f, 0.25f, 0.25f);
    public readonly Vector3 rotInf = new(1f, 1f, 1f);
    public float magn = 1f, rough = 12f, fadeIn = 0.1f, fadeOut = 1f;
    public float medmagn = 1.5f, medrough = 18f, medfadeIn = 0.1f, medfadeOut = 1.5f;
    public float bigmagn = 2f, bigrough = 25f, bigfadeIn = 0.1f, bigfadeOut = 2f;

    private Camera? camera;
    private CameraShake? shaker;
    private Vector2 fittedFor;

    private Camera? Cam => camera ??= GetComponent<Camera>();

    private CameraShake Shaker => shaker ??= GetComponent<CameraShake>() ?? AddComponent<CameraShake>();

    protected override void OnStart()
    {
        if (instance == null) instance = this;
        Aspect();
    }

    /// <summary>
    /// The size the fit table gives for a screen of height/width <paramref name="a"/> and a board of
    /// <paramref name="rows"/> rows. The table was made for portrait shapes from 4:3 to 19.5:9.
    /// </summary>
    public static float FitSize(float a, int rows)
    {
        var r = Math.Clamp(rows, 5, 9);
        if (a < 1.45f)
            return r switch { <= 6 => 6.5f * a - 3.5f, 7 => 6.2f * a - 2.5f, 8 => 6f * a - 0.5f, _ => 7f * a };
        if (a < 1.7f)
            return r switch { 5 => 5.3f * a - 2f, 6 => 5.2f * a - 2f, 7 => 4.6f * a - 1f, 8 => 4.7f * a - 0.5f, _ => 4.55f * a };
        return r switch { <= 6 => 4f * a - 1.25f, 7 => 4.1f * a - 0.5f, 8 => 4.35f * a, _ => 4.4f * a };
    }

    /// <summary>Computes and sets the fitted size for the current screen and board.</summary>
    public void Aspect()
    {
        var screen = World.ScreenSize;
        fittedFor = screen;
        var w = Math.Max(1f, screen.X);
        var a = Math.Max(1f, screen.Y) / w;
        var rows = StageLoader.instance?.row ?? 9;
        var s = FitSize(a, rows);
        // A board wider than the table's boards (more columns than rows) would lose its sides:
        // never show less than its full width.
        var columns = StageLoader.instance?.column ?? 0;
        if (columns > 0)
        {
            var halfWidth = (columns * 0.96f + 0.16f) / 2f;
            s = Math.Max(s, halfWidth * a);
        }
        CameraCurrentSize = s;
        if (Cam != null) Cam.OrthographicSize = s;
    }

    protected override void OnFixedUpdate()
    {
        // A resized window refits before the step's zoom works from the size.
        if (World.ScreenSize != fittedFor) Aspect();
        var dt = Timing.FixedDeltaTime;
        var cam = Cam;
        var baseSize = CameraCurrentSize;
        var size = cam?.OrthographicSize ?? baseSize;

        if (BigShake) startBigShakeCamera();
        if (MedShake) startMedShakeCamera();
        if (Shake) startShakeCamera();
        if (MinShake)
        {
            MinShake = false;
            size = Lerp(size, baseSize + MaxZoomRocket, dt * SmoothRocket);
        }
        if (MinElastic)
        {
            MinElastic = false;
            size = Lerp(size, baseSize + 2f * MaxZoomRocket, dt * 0.1f * SmoothRocket);
        }
        if (TinyElastic)
        {
            TinyElastic = false;
            size = Lerp(size, baseSize + 12f * MaxZoomRocket, dt * 0.1f * SmoothRocket);
        }
        else
        {
            size = Lerp(size, baseSize, dt * SmoothRocket);
            // The easing's last half second moves no pixel of the view by half a pixel from where the
            // fitted size puts it, yet each of its steps redraws the whole view: it ends there.
            if (MathF.Abs(size - baseSize) * FarthestPixel() / Math.Max(size, 1e-3f) < SettledPixels) size = baseSize;
        }
        if (cam != null) cam.OrthographicSize = size;
    }

    /// <summary>A zoom this many pixels from the fitted size at the view's corners counts as settled.</summary>
    public const float SettledPixels = 0.5f;

    // Pixels from the view's centre to its corners: a change of size moves them the most.
    private float FarthestPixel()
    {
        var screen = World.ScreenSize;
        return 0.5f * MathF.Sqrt(screen.X * screen.X + screen.Y * screen.Y);
    }

    public static float Lerp(float x, float y, float t) => x + (y - x) * Math.Clamp(t, 0f, 1f);

    public void startShakeCamera()
    {
        Shake = false;
        StartShake(magn, rough, fadeIn, fadeOut);
    }

    public void startMedShakeCamera()
    {
        MedShake = false;
        StartShake(medmagn, medrough, medfadeIn, medfadeOut);
    }

    public void startBigShakeCamera()
    {
        BigShake = false;
        StartShake(bigmagn, bigrough, bigfadeIn, bigfadeOut);
    }

    private void StartShake(float magnitude, float roughness, float fadeInSeconds, float fadeOutSeconds)
    {
        var wave = Shaker.Begin(magnitude, roughness, fadeInSeconds, fadeOutSeconds);
        wave.PositionInfluence = posInf;
        wave.RotationInfluence = rotInf;
    }

    /// <summary>Shakes every plain cube once (not used by the game's own flow).</summary>
    public void ShakeBox(float rotate)
    {
        var board = itemGrid.instance;
        if (board == null) return;
        foreach (var piece in board.GetListItems())
            if (piece != null && piece.IsCookie())
                Tweens.ShakeRotation(piece.Object, rotate, 1f).Named("HintAnimation").Eased(Ease.OutBounce);
    }

    /// <summary>Shakes the plain cubes one after another, a second each.</summary>
    public void StartShakeBox(float rotate) => RunRoutine(ShakingBoxes(rotate));

    private IEnumerator ShakingBoxes(float rotate)
    {
        var board = itemGrid.instance;
        if (board == null) yield break;
        foreach (var piece in board.GetListItems())
        {
            if (piece == null || !piece.IsAlive || !piece.IsCookie()) continue;
            Tweens.ShakeRotation(piece.Object, rotate, 1f).Named("HintAnimation").Eased(Ease.OutBounce);
            Handle<Item> held = piece; // a piece that died may come back as another
            yield return Wait.Seconds(1f);
            if (held.IsAlive) piece.Transform.LocalRotation = 0f;
        }
    }

    /// <summary>Draws the camera back towards the fitted size once.</summary>
    public void ResetCamera()
    {
        if (Cam != null) Cam.OrthographicSize = Lerp(Cam.OrthographicSize, CameraCurrentSize, Timing.FixedDeltaTime * SmoothRocket);
    }
}

/// <summary>Gives the camera on its object the play camera's fitted size less half a unit, a second after start.</summary>
public sealed class CameraSenkron : Component
{
    protected override void OnStart() => CallLater(nameof(startCameraSenkron), 1f);

    public void startCameraSenkron()
    {
        var cam = GetComponent<Camera>();
        if (cam != null) cam.OrthographicSize = CameraSize.CameraCurrentSize - 0.5f;
    }
}

/// <summary>Shakes a decorative object gently without end.</summary>
public sealed class ShaketweenEffect : Component
{
    protected override void OnStart() =>
        Tweens.ShakePosition(Object, new Vector3(0.05f, 0.05f, 0f), 1f)
            .Delay(0.2f).Eased(Ease.InOutCirc).Looping();
}
