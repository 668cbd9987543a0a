using System.Diagnostics;
using Xunit;

namespace TileLegion.Engine.Tests.Audio;

/// <summary>A fact that needs a sound server (CI runs a PulseAudio null sink); skipped when none answers.</summary>
public sealed class AudioDeviceFactAttribute : FactAttribute
{
    static readonly Lazy<bool> ServerUp = new(() =>
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("pactl", "info") { RedirectStandardOutput = true, RedirectStandardError = true });
            if (p == null) return false;
            return p.WaitForExit(5000) && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    });

    public AudioDeviceFactAttribute()
    {
        if (!ServerUp.Value) Skip = "no sound server: start a PulseAudio null sink (see .ci/run)";
    }
}
