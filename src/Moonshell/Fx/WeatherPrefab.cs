using Moonshell.Engine.Core;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Fx;

/// <summary>One weather effect group (rain, snow, storm): its particle systems and their target emission rates by index.</summary>
public sealed class WeatherPrefab : Behaviour
{
    public List<ParticleSystem> effectSystems = new();
    public List<float> effectEmmisionRates = new();
}
