namespace Tapfall.Engine.Raylib;

using Raylib_cs;

/// <summary>The window's sound output. Without an audio device the game runs silent.</summary>
public static class RaylibAudio
{
    private static RaylibAudioBackend? backend;
    private static bool toldSilent;
    private static AudioSystem? connected;

    /// <summary>Opens the audio device and connects it to the world's sound sources.</summary>
    public static void Start(World world)
    {
        var audio = world.Service<AudioSystem>();
        connected = audio;
        if (backend == null)
        {
            // Asking for a device where there is none fills the console with the sound library's errors.
            if (AnyOutputLikely())
            {
                Raylib.InitAudioDevice();
                if (Raylib.IsAudioDeviceReady()) backend = new RaylibAudioBackend();
            }
        }
        if (backend != null)
        {
            audio.Backend = backend;
            Log.Info("audio device open");
            return;
        }
        // Silent, but still keeping time, so sources report playing and ending as usual.
        audio.Backend = new RecordingAudioBackend(keep: 0);
        if (toldSilent) return;
        toldSilent = true;
        Log.Warn("no audio device: the game runs silent");
    }

    /// <summary>Called once per frame after the world's frame (streams music).</summary>
    public static void Update() => backend?.Pump();

    public static void Stop()
    {
        // Sounds asked for while the world shuts down go nowhere once the device is closed.
        if (connected != null) connected.Backend = new RecordingAudioBackend(keep: 0);
        connected = null;
        if (backend == null) return;
        backend.Shutdown();
        backend = null;
        Raylib.CloseAudioDevice();
    }

    private static bool AnyOutputLikely()
    {
        if (Directory.Exists("/dev/snd"))
            using (var entries = Directory.EnumerateFileSystemEntries("/dev/snd").GetEnumerator())
                if (entries.MoveNext()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
               && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }
}
