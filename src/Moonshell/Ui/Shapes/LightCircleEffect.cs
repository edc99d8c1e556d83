using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;

namespace Moonshell.Ui.Shapes;

/// <summary>
/// Images that grow and fade in a staggered pulse, for ever: image i starts <see cref="delaytm"/> × i
/// seconds after the first, and each pulse lasts <see cref="duration"/> with <see cref="interval"/>
/// between pulses. The images' own tint is replaced by white at the pulse's alpha.
/// </summary>
public class LightCircleEffect : Behaviour
{
    public Image[]? vcircleImg;
    public List<float> vtimer = new();
    public float delaytm;
    public float initsize = 1;
    public float exitsize = 1;
    public float duration = 1;
    /// <summary>Above 0 the alpha rises from 0 by this slope; otherwise it starts at 1 and changes by it.</summary>
    public float fadeeffect = 1;
    public float interval = 0.01f;
    public bool m_ignoreTimeScale = true;

    protected override void Awake()
    {
        if (vcircleImg is null) return;
        vtimer.Clear();
        for (int i = 0; i < vcircleImg.Length; i++)
        {
            if (EngineObject.IsAlive(vcircleImg[i])) vcircleImg[i].Transform.LocalScale = Vector3.Zero;
            vtimer.Add(-delaytm * i);
        }
    }

    protected override void Update()
    {
        if (vcircleImg is null) return;
        float dt = m_ignoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        int count = Math.Min(vcircleImg.Length, vtimer.Count);
        for (int i = 0; i < count; i++)
        {
            var image = vcircleImg[i];
            if (!EngineObject.IsAlive(image)) continue;
            float timer = vtimer[i] += dt;
            if (timer < 0)
            {
                image.color = new Color(1, 1, 1, -timer / interval);
                continue;
            }
            float s = initsize + (exitsize - initsize) * timer / duration;
            image.Transform.LocalScale = new Vector3(s, s, s);
            float a = fadeeffect > 0 ? fadeeffect * timer / duration : fadeeffect * timer / duration + 1;
            image.color = new Color(1, 1, 1, a);
            if (timer >= duration) vtimer[i] -= duration + interval;
        }
    }
}
