using System.Runtime.InteropServices;
using Moonshell.Engine.Core;
using Moonshell.Script;

namespace Moonshell.Api.HostServices;

/// <summary>Kinds of feedback <see cref="vibratetool.dovibrate"/> knows.</summary>
public enum HapticTypes
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
}

/// <summary>
/// One vibration as a pattern: alternating off and on times in milliseconds, starting with an off time, and
/// the strength (0 off, 1–255) of each entry. A one-shot is an off time of 0 and one on time.
/// </summary>
public sealed record Vibration(int[] Timings, int[] Amplitudes);

/// <summary>
/// Device vibration by haptic type, with the timings and strengths a phone's vibrator gets. A desktop has no
/// vibrator: it says so once in the log and keeps the last vibration asked for.
/// </summary>
[ScriptClass]
public static class vibratetool
{
    /// <summary>Milliseconds of a light impact.</summary>
    public static int LightDuration = 20;
    /// <summary>Milliseconds of a medium impact.</summary>
    public static int MediumDuration = 40;
    /// <summary>Milliseconds of a heavy impact.</summary>
    public static int HeavyDuration = 80;
    /// <summary>Strength of a light impact, 1–255.</summary>
    public static int LightAmplitude = 40;
    /// <summary>Strength of a medium impact, 1–255.</summary>
    public static int MediumAmplitude = 120;
    /// <summary>Strength of a heavy impact, 1–255.</summary>
    public static int HeavyAmplitude = 255;

    private static readonly int[] _successPattern = [0, 20, 20, 80];
    private static readonly int[] _successPatternAmplitude = [0, 40, 0, 255];
    private static readonly int[] _warningPattern = [0, 80, 20, 40];
    private static readonly int[] _warningPatternAmplitude = [0, 255, 0, 120];
    private static readonly int[] _failurePattern = [0, 40, 20, 40, 20, 80, 20, 20];
    private static readonly int[] _failurePatternAmplitude = [0, 120, 0, 120, 0, 255, 0, 40];

    private static int _sdkVersion = -1;
    private static bool _toldNoVibrator;

    static vibratetool() => EngineLoop.WorldReset += () =>
    {
        (LightDuration, MediumDuration, HeavyDuration) = (20, 40, 80);
        (LightAmplitude, MediumAmplitude, HeavyAmplitude) = (40, 120, 255);
        _sdkVersion = -1;
        _toldNoVibrator = false;
        Last = null;
    };

    /// <summary>The last vibration asked for, as the vibrator would have got it.</summary>
    [ScriptHidden]
    public static Vibration? Last { get; private set; }

    /// <summary>Vibrates as <paramref name="ttype"/> (a <see cref="HapticTypes"/>) asks; unknown types do nothing.</summary>
    public static void dovibrate(int ttype)
    {
        var vibration = (HapticTypes)ttype switch
        {
            HapticTypes.Selection or HapticTypes.LightImpact => OneShot(LightDuration, LightAmplitude),
            HapticTypes.MediumImpact => OneShot(MediumDuration, MediumAmplitude),
            HapticTypes.HeavyImpact => OneShot(HeavyDuration, HeavyAmplitude),
            HapticTypes.Success => new Vibration(_successPattern, _successPatternAmplitude),
            HapticTypes.Warning => new Vibration(_warningPattern, _warningPatternAmplitude),
            HapticTypes.Failure => new Vibration(_failurePattern, _failurePatternAmplitude),
            _ => null,
        };
        if (vibration is null) return;
        Last = vibration;
        if (_toldNoVibrator) return;
        _toldNoVibrator = true;
        Log.Info("This device has no vibrator; vibrations are only recorded.");
    }

    /// <summary>The platform API level read from the system description, cached after the first read; 0 when it has none.</summary>
    public static int getsdkversion()
    {
        if (_sdkVersion < 0) _sdkVersion = ApiLevelOf(RuntimeInformation.OSDescription);
        return _sdkVersion;
    }

    /// <summary>The number in the three characters after the first "-" of <paramref name="description"/> ("API-28"); 0 when there is none.</summary>
    [ScriptHidden]
    public static int ApiLevelOf(string? description)
    {
        var dash = description?.IndexOf('-') ?? -1;
        if (description is null || dash < 0) return 0;
        var digits = description.AsSpan(dash + 1, Math.Min(3, description.Length - dash - 1));
        return int.TryParse(digits, System.Globalization.NumberStyles.AllowLeadingWhite | System.Globalization.NumberStyles.AllowTrailingWhite,
            System.Globalization.CultureInfo.InvariantCulture, out var level) && level >= 0 ? level : 0;
    }

    // Strength is what a vibrator takes (1–255), whatever a script set the settings to.
    private static Vibration OneShot(int duration, int amplitude) => new([0, Math.Max(0, duration)], [0, Math.Clamp(amplitude, 1, 255)]);
}
