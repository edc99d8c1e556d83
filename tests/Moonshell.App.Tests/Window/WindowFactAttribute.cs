using System.Runtime.CompilerServices;

namespace Moonshell.App.Tests.Window;

/// <summary>
/// A test that needs a display (with <c>input</c>, xdotool too; with <c>inProcess</c>, a window inside the
/// test process, which only X on Linux gives). Where that is missing the test is skipped, and the reason
/// is part of its name, so the output of every test run says why.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(bool input = false, bool inProcess = false, [CallerMemberName] string test = "", [CallerFilePath] string file = "")
    {
        var reason = VirtualDisplay.Missing(input) ?? (inProcess && !OperatingSystem.IsLinux() ? "the in-process window needs X on Linux" : null);
        if (reason is null) return;
        Skip = reason;
        DisplayName = $"{Path.GetFileNameWithoutExtension(file)}.{test} (skipped: {reason})";
    }
}
