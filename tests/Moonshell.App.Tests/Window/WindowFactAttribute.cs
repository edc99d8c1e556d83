using System.Runtime.CompilerServices;

namespace Moonshell.App.Tests.Window;

/// <summary>
/// A test that needs a display (with <c>input</c>, xdotool too; with <c>inProcess</c>, a window inside the
/// test process, which only X on Linux gives). Where that is missing the test is skipped, and the reason
/// is part of its name, so the output of every test run says why. With <c>ffmpeg</c>, the ffmpeg program too.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(bool input = false, bool inProcess = false, bool ffmpeg = false, [CallerMemberName] string test = "", [CallerFilePath] string file = "") =>
        (Skip, DisplayName) = WindowSkip.For(input, inProcess, test, file, ffmpeg);
}

/// <summary>A table of window test cases, skipped as <see cref="WindowFactAttribute"/> is.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute(bool input = false, [CallerMemberName] string test = "", [CallerFilePath] string file = "") =>
        (Skip, DisplayName) = WindowSkip.For(input, inProcess: false, test, file);
}

internal static class WindowSkip
{
    /// <summary>The skip reason and the name that carries it, or nulls (run as usual) when the test can run here.</summary>
    public static (string? Skip, string? DisplayName) For(bool input, bool inProcess, string test, string file, bool ffmpeg = false)
    {
        var reason = VirtualDisplay.Missing(input) ?? (inProcess && !OperatingSystem.IsLinux() ? "the in-process window needs X on Linux" : null)
            ?? (ffmpeg ? Moonshell.Engine.Tests.Scene3D.TestClip.Missing : null);
        return reason is null ? (null, null) : (reason, $"{Path.GetFileNameWithoutExtension(file)}.{test} (skipped: {reason})");
    }
}
