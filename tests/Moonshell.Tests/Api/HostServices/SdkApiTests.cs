/*
 * These tests call `sdkmgr.callsdk` from Lua and follow an answer along its two ways: the value
 * returned at once, and the message queued for the script's handler, which runs in the next
 * `Host.Step`. The constructor installs a handler that collects every message in the Lua table
 * `answers`, and `Answers()` reads it back. Commands 1 to 4 and 42 go to the desktop SDK, while
 * the nested classes at the end serve as entry points that `JavaClassPath` can name.
 */
using Moonshell.Api.HostServices;
using Moonshell.Core;
using Moonshell.Engine.Platform;

namespace Moonshell.Tests.Api.HostServices;

/// <summary>sdkmgr from Lua: calls into the SDK class the build names, answers through the script's handler on the main thread.</summary>
public sealed class SdkApiTests : IDisposable
{
    private readonly ApiFixture _api = new();

    public SdkApiTests() => _api.Run("""
        answers = {}
        sdkmgr.setsdkcallback(function(method, json) answers[#answers + 1] = method .. ' ' .. json end)
        """);

    public void Dispose() => _api.Dispose();

    private static SdkManager Manager => GameCenter.mIns.m_SdkMgr;

    /// <summary>
    /// Lua arrays start at 1, so the range runs from 1 to the table's length; with an empty table
    /// the range is empty and no element is read.
    /// </summary>
    private string[] Answers() => [.. Enumerable.Range(1, Convert.ToInt32(_api.Eval("#answers"))).Select(i => (string)_api.Eval($"answers[{i}]")!)];

    [Fact]
    public void A_call_answers_at_once_and_again_through_the_handler_in_the_next_frame()
    {
        var result = (string)_api.Eval("sdkmgr.callsdk(1, '')")!;

        Assert.Contains("\"device\":\"desktop\"", result);
        Assert.Contains("\"width\":1280", result);
        // Nothing may reach the handler before the frame is stepped, although the call has already
        // returned its result.
        Assert.Empty(Answers());
        _api.Host.Step();
        Assert.Equal(["1 " + result], Answers());
        // The returned text is also logged, and that line lands in `Lua.Errors` although nothing
        // failed.
        Assert.Contains("tarvel_调用返回-->" + result, _api.Lua.Errors);
    }

    /// <summary>
    /// Only the web address is opened; the `file:` and `javascript:` ones give `Failed` and open
    /// nothing. An empty `opened` stands for no browser call, an empty `clipboard` for untouched
    /// text.
    /// </summary>
    [Theory]
    [InlineData(3, "copied text", 0, "", "copied text")]
    [InlineData(2, "https://example.com/a?b=1", 0, "https://example.com/a?b=1", "")]
    [InlineData(2, "file:///etc/passwd", DesktopSdk.Failed, "", "")]
    [InlineData(2, "javascript:alert(1)", DesktopSdk.Failed, "", "")]
    [InlineData(42, "anything", DesktopSdk.UnknownMethod, "", "")]
    public void Desktop_commands_do_their_work_and_answer_with_a_code(int method, string param, int code, string opened, string clipboard)
    {
        var result = (string)_api.Eval($"sdkmgr.callsdk({method}, '{param}')")!;
        _api.Host.Step();

        // Only the start of the JSON is compared, so fields after the code may differ from command
        // to command.
        Assert.StartsWith($"{{\"GameMethod\":{method},\"code\":{code}", result);
        Assert.Equal([$"{method} {result}"], Answers());
        Assert.Equal(opened == "" ? [] : [opened], ((RecordingBrowser)Services.Browser).Opened);
        Assert.Equal(clipboard, Services.Clipboard.GetText());
    }

    [Fact]
    public void The_desktop_quit_command_ends_the_program_through_the_quit_path()
    {
        // The flag is static, so it is checked first; one left set by an earlier test would make
        // the later check pass for nothing.
        Assert.False(Engine.Core.Application.QuitRequested);

        var result = (string)_api.Eval("sdkmgr.callsdk(4, '')")!;

        Assert.StartsWith("{\"GameMethod\":4,\"code\":0", result);
        Assert.True(Engine.Core.Application.QuitRequested);
        Assert.Equal(0, Engine.Core.Application.ExitCode);
    }

    /// <summary>
    /// The name cases cover an unknown class and an empty name; the others name nested classes,
    /// which reflection writes with a plus sign, each with an entry point that cannot be used or
    /// that throws.
    /// </summary>
    [Theory]
    [InlineData("Moonshell.Tests.Api.NoSuchSdk")]
    [InlineData("")]
    [InlineData("Moonshell.Tests.Api.HostServices.SdkApiTests+InstanceEntry")]
    [InlineData("Moonshell.Tests.Api.HostServices.SdkApiTests+WrongParameters")]
    [InlineData("Moonshell.Tests.Api.HostServices.SdkApiTests+WrongResult")]
    [InlineData("Moonshell.Tests.Api.HostServices.SdkApiTests+PrivateEntry")]
    [InlineData("Moonshell.Tests.Api.HostServices.SdkApiTests+ThrowingEntry")]
    public void A_class_without_a_working_entry_point_answers_nil_and_still_logs(string className)
    {
        Manager.JavaClassPath = className;

        Assert.Null(_api.Eval("sdkmgr.callsdk(1, 'x')"));
        // A nil answer is logged as the bare prefix, and it must be the last entry, whatever was
        // logged before it.
        Assert.Equal("tarvel_调用返回-->", _api.Lua.Errors[^1]);
        // Both counters are static and shared by all cases, so zero means that no case has run a
        // method of the wrong shape.
        Assert.Equal(0, WrongResult.Calls + InstanceEntry.Calls);
    }

    [Fact]
    public void A_class_named_by_the_setting_is_called_with_the_method_code_and_text()
    {
        // `FullName` gives the nested class's name with its plus sign, the form the lookup needs.
        Manager.JavaClassPath = typeof(EchoSdk).FullName!;

        Assert.Equal("7:hello", _api.Eval("sdkmgr.callsdk(7, 'hello')"));
    }

    [Fact]
    public void Answers_sent_from_other_threads_arrive_in_order_on_the_main_thread_and_bad_ones_are_dropped()
    {
        // The manager is fetched on the test's thread, so the other thread only calls
        // `SendMessage`.
        var manager = Manager;
        var sender = new Thread(() =>
        {
            manager.SendMessage("""{"GameMethod":5,"a":1}""");
            manager.SendMessage("not json");
            // The method code must be a JSON number: the text "5" is dropped just like broken JSON
            // and an array.
            manager.SendMessage("""{"GameMethod":"5"}""");
            manager.SendMessage("[1]");
            manager.SendMessage("""{"GameMethod":6}""");
        });
        sender.Start();
        // Joining before the step makes the outcome certain: all five messages are queued by the
        // time the frame hands them out.
        sender.Join();

        Assert.Empty(Answers());
        _api.Host.Step();
        Assert.Equal(["""5 {"GameMethod":5,"a":1}""", """6 {"GameMethod":6}"""], Answers());
        // One line is logged for each dropped message, three in all, and the good message after
        // them still arrives.
        Assert.Equal(3, _api.Lua.Errors.Count(e => e.StartsWith("An SDK answer without", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_a_handler_answers_are_let_go()
    {
        // This removes the handler set in the constructor, so the answer queued by the next call
        // has nobody to go to.
        _api.Run("sdkmgr.setsdkcallback(nil)");
        _api.Eval("sdkmgr.callsdk(1, '')");
        _api.Host.Step();

        Assert.Empty(Answers());
        Assert.Null(Manager.sdk_callback);
    }

    /// <summary>
    /// The shape that works: a public static `callSdk` taking an int and a string and returning a
    /// string.
    /// </summary>
    public static class EchoSdk
    {
        public static string callSdk(int method, string param) => $"{method}:{param}";
    }

    public sealed class InstanceEntry
    {
        /// <summary>
        /// Counts calls across the whole test run; nothing resets it, so it must stay zero.
        /// </summary>
        public static int Calls;
        public string callSdk(int method, string param) => (++Calls).ToString();
    }

    public static class WrongParameters
    {
        public static string callSdk(long method, string param) => "long";
    }

    public static class WrongResult
    {
        public static int Calls;
        public static int callSdk(int method, string param) => ++Calls;
    }

    public static class PrivateEntry
    {
        private static string callSdk(int method, string param) => "private";
    }

    public static class ThrowingEntry
    {
        /// <summary>
        /// The exception must not reach Lua; the caller sees nil, as with a class that has no entry
        /// point.
        /// </summary>
        public static string callSdk(int method, string param) => throw new InvalidOperationException("the SDK is not ready");
    }
}
