using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;

namespace Moonshell.Engine.Tests.Core;

/// <summary>A close of the window asks the scene first; one refusal keeps the program running.</summary>
public sealed class CloseRequestTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(new bool[0], true)]
    [InlineData(new[] { true }, true)]
    [InlineData(new[] { false }, false)]
    [InlineData(new[] { true, false, true }, false)]
    public void The_window_closes_only_when_no_handler_refuses(bool[] answers, bool closes)
    {
        int asked = 0;
        foreach (bool answer in answers)
            Application.WantsToQuit += () => { asked++; return answer; };

        Assert.Equal(closes, Application.RequestClose());

        Assert.Equal(closes, Application.QuitRequested);
        // Every handler hears of the close, so each can put its own question.
        Assert.Equal(answers.Length, asked);
    }

    [Fact]
    public void A_new_world_forgets_the_handlers_of_the_last_one()
    {
        Application.WantsToQuit += () => false;
        _host.Dispose();
        using var next = new HeadlessHost();
        Assert.True(Application.RequestClose());
    }
}
