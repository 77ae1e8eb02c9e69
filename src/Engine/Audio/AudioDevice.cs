using Engine.Core;
using Raylib_cs;

namespace Engine.Audio;

/// <summary>The sound output. It is opened once, on the first use, and only with the window back end and when
/// the environment variable STORMVALE_AUDIO is not "off"; without it sources play silently.</summary>
public static class AudioDevice
{
    private static bool s_tried;
    private static bool s_ready;

    /// <summary>True when sounds are really heard.</summary>
    public static bool IsAvailable
    {
        get
        {
            if (s_tried) return s_ready;
            s_tried = true;
            var engine = GameEngine.Current;
            if (engine is null || !engine.Backend.CanDraw) return false;
            if (string.Equals(Environment.GetEnvironmentVariable("STORMVALE_AUDIO"), "off", StringComparison.OrdinalIgnoreCase)) return false;
            try
            {
                Raylib.InitAudioDevice();
                s_ready = Raylib.IsAudioDeviceReady();
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                s_ready = false;
            }
            if (!s_ready) EngineLog.Warning("No audio device: the game runs silent.");
            return s_ready;
        }
    }
}
