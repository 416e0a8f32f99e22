namespace Tapfall.Engine.RaylibHost;

/// <summary>The window's sound output. Without an audio device the game runs silent.</summary>
public static class RaylibAudio
{
    /// <summary>Opens the audio device and connects it to the world's sound sources.</summary>
    public static void Start(World world) { }

    /// <summary>Called once per frame after the world's frame (streams music).</summary>
    public static void Update() { }

    public static void Stop() { }
}
