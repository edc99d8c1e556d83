using Moonshell.Api.Tweens;
using Moonshell.Engine.Core;

namespace Moonshell.Ui.Animation;

/// <summary>
/// One stage of the envelope and mail animations: tween sequence 1 of the widget's node counts from 0
/// to <see cref="Steps"/> (or back) and each value reaches the stage's setter as t = value / Steps.
/// Going through the node's tween driver lets scripts stop or complete a stage like any of their tweens.
/// </summary>
internal static class AnimationStage
{
    public const int Sequence = 1;
    public const int Steps = 10000;

    /// <summary>Stops the node's sequences, then plays the stage; <paramref name="onComplete"/> runs when it ends.</summary>
    public static void Run(Component owner, bool forward, float time, Action<int> counter, Action onComplete)
    {
        udotween.stopself(owner.Node);
        Play(owner, forward, time, counter, onComplete);
    }

    /// <summary>Plays the stage in its own sequence only, replacing what ran there; the node's other sequences go on.</summary>
    public static void Play(Component owner, bool forward, float time, Action<int> counter, Action onComplete) =>
        udotween.playgameobject(owner.Node, Sequence)
            .PlayRiseNum(forward ? 0 : Steps, forward ? Steps : 0, time, counter)
            .OnComplete(onComplete);

    /// <summary>The counter callback that feeds <paramref name="setter"/> its fraction; made once per widget and stage.</summary>
    public static Action<int> Counter(Action<float> setter) => v => setter(v / (float)Steps);

    public static float CheckTime(float time, string name)
    {
        if (!(time >= 0) || float.IsInfinity(time))
            throw new ArgumentOutOfRangeException(name, time, "An animation time must be a finite number of seconds, 0 or more.");
        return time;
    }
}
