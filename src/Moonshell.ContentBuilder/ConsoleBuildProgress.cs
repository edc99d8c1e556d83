namespace Moonshell.ContentBuilder;

/// <summary>Writes a build's progress to a text writer: one line per tenth of each stage, and its last step.</summary>
public sealed class ConsoleBuildProgress(TextWriter output) : IProgress<BuildProgress>
{
    private string _stage = "";
    private int _lastTenth = -1;

    public void Report(BuildProgress value)
    {
        if (value.Stage != _stage)
            (_stage, _lastTenth) = (value.Stage, -1);
        var tenth = value.Total == 0 ? 10 : value.Done * 10 / value.Total;
        if (tenth == _lastTenth && value.Done != value.Total)
            return;
        _lastTenth = tenth;
        output.WriteLine(FormattableString.Invariant($"{value.Stage,-8} {value.Done,5}/{value.Total,-5} {value.Item}"));
    }
}
