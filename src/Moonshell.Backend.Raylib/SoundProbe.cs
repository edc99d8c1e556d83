namespace Moonshell.Backend.Raylib;

/// <summary>
/// Whether a Linux machine has anything to play sound on: a sound card's device files or a sound server's
/// socket. Without either, opening raylib's device only fills the console with the sound library's complaints.
/// </summary>
internal static class SoundProbe
{
    /// <summary>Why no sound can be heard, or null when a device may open.</summary>
    public static string? Problem() =>
        Problem("/dev/snd", Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"), Environment.GetEnvironmentVariable("PULSE_SERVER"));

    internal static string? Problem(string devices, string? runtimeFolder, string? pulseServer)
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (Directory.Exists(devices) && Directory.EnumerateFileSystemEntries(devices, "pcm*").Any()) return null;
        if (!string.IsNullOrEmpty(pulseServer)) return null;
        if (!string.IsNullOrEmpty(runtimeFolder)
            && (File.Exists(Path.Combine(runtimeFolder, "pulse", "native")) || File.Exists(Path.Combine(runtimeFolder, "pipewire-0"))))
            return null;
        return $"this machine has no sound card ({devices} holds no playback device) and no sound server";
    }
}
