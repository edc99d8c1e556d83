/*
 * Packs version 2 of the sample game, serves it with a real nginx process on a loopback port, and
 * lets an installed copy of the game update itself from there. The test builds the content and the
 * nginx configuration in one temporary folder, starts nginx, waits until the port accepts
 * connections, then steps the headless host until the menu opens or the tries run out. The
 * `_nginx` and `_prefix` fields carry the running server over to `Dispose`, which stops it before
 * deleting that folder. `NginxFactAttribute` asks the same `Nginx()` lookup whether the test can
 * run here.
 */
using System.Diagnostics;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Net.Preferences;
using Moonshell.Net.Updates;

namespace Moonshell.App.Tests;

/// <summary>
/// The example nginx configuration of hosting/nginx.conf serving a packed newer version on 127.0.0.1,
/// and the sample game updating itself from it.
/// </summary>
public sealed class NginxHostingTests : IDisposable
{
    private readonly SampleGame _installed = new();
    private readonly DirectoryInfo _work = Directory.CreateTempSubdirectory("moonshell-nginx-");
    private readonly HeadlessHost _host = new(1280, 720);
    private readonly LogCapture _log = new();
    private Process? _nginx;
    private string _prefix = "";

    /// <summary>
    /// The order matters: nginx has its configuration, pid file and logs inside `_work`, so it must
    /// be down before that folder is deleted. The stop command repeats the `-p` and `-c` of the
    /// start, because nginx finds the master to signal through the pid file named in that
    /// configuration.
    /// </summary>
    public void Dispose()
    {
        if (_nginx is { HasExited: false })
        {
            // "-s stop" ends the master and its workers; a killed master would leave its workers behind.
            using (var stop = Process.Start(Nginx()!, ["-p", _prefix, "-c", Path.Combine(_prefix, "nginx.conf"), "-s", "stop"]))
                stop.WaitForExit(10_000);
            if (!_nginx.WaitForExit(10_000)) _nginx.Kill(entireProcessTree: true);
        }
        _nginx?.Dispose();
        _log.Dispose();
        _host.Dispose();
        _installed.Dispose();
        _work.Delete(recursive: true);
    }

    /// <summary>
    /// Gives null off Linux or when neither path exists. Callers use `Nginx()!` because `NginxFact`
    /// skips the test on null, and `Dispose` asks only after a process was started.
    /// </summary>
    internal static string? Nginx() =>
        OperatingSystem.IsLinux() ? new[] { "/usr/sbin/nginx", "/usr/bin/nginx" }.FirstOrDefault(File.Exists) : null;

    [NginxFact]
    public void The_example_configuration_serves_an_update_the_game_takes()
    {
        // Version 2 of the sample game, packed, where nginx's workers may read it.
        var source = Path.Combine(_work.FullName, "src");
        // Works on a copy, so that writing the new version number leaves the repository's own
        // content as it is.
        SampleGameUpdateTests.CopyFolder(SampleGame.SourceFolder, source);
        File.WriteAllText(Path.Combine(source, "version.json"), """{ "ver": 2, "split": false, "canupdate": true, "lanstr": "cn" }""");
        var packed = Path.Combine(_work.FullName, "out");
        Moonshell.ContentBuilder.ContentBuilder.Build(source, packed);
        // Temporary directories are created for their owner alone, while nginx workers may run as
        // another user. The mode is 0755: the owner may do everything, others may list and enter.
        // `_work` is appended because `GetDirectories` returns only the folders below it.
        if (OperatingSystem.IsLinux())
            foreach (var dir in Directory.GetDirectories(_work.FullName, "*", SearchOption.AllDirectories).Append(_work.FullName))
                File.SetUnixFileMode(dir, (UnixFileMode)0b111_101_101);

        // The example as shipped, on a free port and the packed folder.
        var port = LoopbackPort.Free();
        // These replacements match literal text and do nothing when it is absent, so a changed
        // `listen` or root line in the example must be changed here too.
        var site = File.ReadAllText(Path.Combine(Path.GetDirectoryName(SampleGame.SourceFolder)!, "..", "hosting", "nginx.conf"))
            .Replace("listen 80;", $"listen 127.0.0.1:{port};", StringComparison.Ordinal)
            .Replace("listen [::]:80;", "", StringComparison.Ordinal)
            .Replace("/srv/moonshell/content", Path.Combine(packed, zxconfig.encrydatafolder), StringComparison.Ordinal);
        var prefix = _prefix = Directory.CreateDirectory(Path.Combine(_work.FullName, "nginx")).FullName;
        File.WriteAllText(Path.Combine(prefix, "site.conf"), site);
        // With `$$`, single braces are nginx's own and double braces insert a value. Pid, logs and
        // temp paths all point into the prefix, so nginx needs no write access to system folders.
        File.WriteAllText(Path.Combine(prefix, "nginx.conf"), $$"""
            pid {{prefix}}/nginx.pid;
            error_log {{prefix}}/error.log;
            events { }
            http {
                access_log {{prefix}}/access.log;
                client_body_temp_path {{prefix}}/body;
                proxy_temp_path {{prefix}}/proxy;
                fastcgi_temp_path {{prefix}}/fastcgi;
                uwsgi_temp_path {{prefix}}/uwsgi;
                scgi_temp_path {{prefix}}/scgi;
                include {{prefix}}/site.conf;
            }
            """);
        // "daemon off;" keeps the master in the foreground, so `_nginx` is the server itself and
        // `HasExited` tells whether it still runs.
        _nginx = Process.Start(new ProcessStartInfo(Nginx()!)
        {
            ArgumentList = { "-p", prefix, "-c", Path.Combine(prefix, "nginx.conf"), "-g", "daemon off;" },
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        WaitForPort(port);

        Program.ApplyRoots(_installed.ContentFolder, _installed.DataFolder);
        datatool.setstring("moonshell.game.server", $"http://127.0.0.1:{port}/");
        LaunchScene.Register();
        SceneManager.LoadSceneNow(zxconfig.launchscene);
        // At most 30,000 frames, with a pause of at least 1 ms after each to leave time for work
        // outside the frame loop. Running out of frames does not throw here; the assertions below
        // then report it with the logs.
        for (var i = 0; i < 30_000 && !_log.Contains("sample game: screen menu opened"); i++)
        {
            _host.Step();
            Thread.Sleep(1);
        }

        Assert.True(_log.Contains("sample game: content updated to version 2, restarting"), _log.Text + ReadLog(prefix, "error.log"));
        Assert.Equal(2, zxversion.resversion);
        // The access log shows that the record file really came from this nginx, with status 200.
        Assert.Contains($"GET /{zxconfig.recordfile} HTTP/1.1\" 200", ReadLog(prefix, "access.log"));
    }

    /// <summary>
    /// Returns on the first accepted connection. A refused one is followed by a 100 ms pause, so
    /// 100 tries give nginx about ten seconds.
    /// </summary>
    private void WaitForPort(int port)
    {
        for (var i = 0; i < 100; i++)
        {
            try
            {
                using var client = new System.Net.Sockets.TcpClient("127.0.0.1", port);
                return;
            }
            catch (System.Net.Sockets.SocketException)
            {
                Assert.False(_nginx!.HasExited, "nginx stopped: " + _nginx.StandardError.ReadToEnd());
                Thread.Sleep(100);
            }
        }
        Assert.Fail("nginx did not start listening");
    }

    private static string ReadLog(string prefix, string name)
    {
        var path = Path.Combine(prefix, name);
        return File.Exists(path) ? File.ReadAllText(path) : "";
    }
}

/// <summary>A test that runs nginx; skipped, with the reason in its name, where nginx is not installed.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class NginxFactAttribute : FactAttribute
{
    public const string Missing = "nginx is not installed (Debian: apt-get install nginx-light)";

    /// <summary>
    /// The compiler fills in `test` with the name of the method carrying the attribute. A non-null
    /// `Skip` makes xunit skip the test; when nginx is found, it stays null and the test runs.
    /// </summary>
    public NginxFactAttribute([System.Runtime.CompilerServices.CallerMemberName] string test = "")
    {
        if (NginxHostingTests.Nginx() is not null) return;
        Skip = Missing;
        DisplayName = $"{nameof(NginxHostingTests)}.{test} (skipped: {Missing})";
    }
}
