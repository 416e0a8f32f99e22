using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The play camera's shake and zoom requests and their settings. Anything may raise a request flag;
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

    protected override void OnStart()
    {
        if (instance == null) instance = this;
    }
}
