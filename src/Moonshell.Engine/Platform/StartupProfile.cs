using System.Runtime;

namespace Moonshell.Engine.Platform;

/// <summary>
/// Has the code a start needs made ready on another core. The runtime notes which methods a start of one kind
/// compiled or loaded (in NAME.jitprofile beside the program, written as the process ends); the next start of
/// that kind compiles and loads them again on a thread of its own, ahead of the main thread, which meanwhile
/// waits for the window to open. No profile yet, a stale one (another build) or a folder that cannot be written
/// only forgo that head start.
/// </summary>
public static class StartupProfile
{
    public static void Begin(string name)
    {
        // Reading the profile and starting the runtime's thread take a few milliseconds of their own.
        new Thread(() =>
        {
            ProfileOptimization.SetProfileRoot(AppContext.BaseDirectory);
            ProfileOptimization.StartProfile(name + ".jitprofile");
        })
        { IsBackground = true, Name = "startup profile" }.Start();
    }
}
