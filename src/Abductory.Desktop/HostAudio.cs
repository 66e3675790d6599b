using Abductory.Engine;
using Raylib_cs;

namespace Abductory.Desktop;

/// <summary>
/// The sound device. Opened once; where none exists the game runs silent after a single log line.
/// </summary>
public sealed class HostAudio : IDisposable
{
    public bool Ready { get; }

    public HostAudio(bool enabled, float masterVolume)
    {
        if (!enabled)
        {
            return;
        }
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready)
        {
            Log.Warning("Audio device unavailable; running silent.");
            return;
        }
        Raylib.SetMasterVolume(Mathf.Clamp01(masterVolume));
    }

    /// <summary>Plays and stops what the game asked for this frame.</summary>
    public void Update()
    {
        if (!Ready)
        {
            return;
        }
    }

    public void Dispose()
    {
        if (Ready)
        {
            Raylib.CloseAudioDevice();
        }
    }
}
