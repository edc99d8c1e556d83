/*
 * Runs SystemBrowser against a small shell script that plays the desktop's opener and records what
 * it was given. The result of Open is compared with whether a recording is expected, and for
 * accepted addresses the recorded arguments are compared too. xUnit builds a new instance per
 * case, so the temporary directory and any recording in it belong to one case.
 */
using Moonshell.Engine.Platform;

namespace Moonshell.Tests.Api;

/// <summary>The desktop browser service with a real opener program: web addresses go over as one argument, nothing else starts it.</summary>
public sealed class SystemBrowserTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("browser").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Theory]
    [InlineData("https://example.com/a b?x=1;rm -rf /", "https://example.com/a%20b?x=1;rm%20-rf%20/")]
    [InlineData("http://127.0.0.1:8080/$(id)", "http://127.0.0.1:8080/$(id)")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("-h", null)]
    [InlineData("", null)]
    public void Only_web_addresses_reach_the_opener_as_a_single_argument(string url, string? received)
    {
        if (OperatingSystem.IsWindows()) return;
        var output = Path.Combine(_dir, "args");
        var opener = Path.Combine(_dir, "opener.sh");
        // Prints the argument count first, so a URL split at its spaces would not start with 1.
        // Writing to a side file and renaming it means that once the output exists, it is
        // complete.
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s|' \"$#\" \"$@\" > '{output}.part' && mv '{output}.part' '{output}'\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        var opened = new SystemBrowser(opener).Open(url);

        Assert.Equal(received is not null, opened);
        if (received is null)
        {
            Assert.False(File.Exists(output));
            return;
        }
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!File.Exists(output) && DateTime.UtcNow < deadline) Thread.Sleep(20);
        Assert.Equal($"1|{received}|", File.ReadAllText(output));
    }

    [Fact]
    public void A_missing_opener_answers_false()
    {
        Assert.False(new SystemBrowser(Path.Combine(_dir, "none")).Open("https://example.com/"));
    }
}
