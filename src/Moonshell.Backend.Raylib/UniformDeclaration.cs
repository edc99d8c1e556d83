using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Moonshell.Backend.Raylib;

/// <summary>What a shader uniform takes its value from: a material or global float, vector, keyword or texture.</summary>
internal enum UniformKind { Float, Vector, Keyword, Texture }

/// <summary>
/// A uniform a shader declares for material or global values. A program's GLSL is the only list of
/// what it reads, so the declarations (with their initialisers as defaults) are taken from the source.
/// </summary>
internal readonly partial record struct UniformDeclaration(string Name, UniformKind Kind, Vector4 Default)
{
    [GeneratedRegex(@"^\s*uniform\s+(float|vec4|bool|sampler2D)\s+(\w+)\s*(?:=\s*([^;]+))?;", RegexOptions.Multiline)]
    private static partial Regex Declaration();

    [GeneratedRegex(@"[-+]?(?:\d+\.?\d*|\.\d+)(?:[eE][-+]?\d+)?")]
    private static partial Regex Number();

    /// <summary>raylib sets these itself on every batch.</summary>
    private static readonly HashSet<string> Managed = new(StringComparer.Ordinal) { "mvp", "texture0", "colDiffuse" };

    /// <summary>The value uniforms of one or more GLSL sources, each name once, in order of appearance.</summary>
    public static List<UniformDeclaration> Parse(params string[] sources)
    {
        var found = new List<UniformDeclaration>();
        foreach (var source in sources)
        {
            foreach (Match m in Declaration().Matches(source))
            {
                var name = m.Groups[2].Value;
                if (Managed.Contains(name) || found.Exists(d => d.Name == name)) continue;
                var kind = m.Groups[1].Value switch
                {
                    "float" => UniformKind.Float,
                    "vec4" => UniformKind.Vector,
                    "bool" => UniformKind.Keyword,
                    _ => UniformKind.Texture,
                };
                found.Add(new UniformDeclaration(name, kind, ParseDefault(m.Groups[3].Value)));
            }
        }
        return found;
    }

    private static Vector4 ParseDefault(string text)
    {
        text = text.Trim();
        if (text == "true") return new Vector4(1, 0, 0, 0);
        var constructor = text.StartsWith("vec4", StringComparison.Ordinal);
        if (constructor) text = text[4..];
        Span<float> v = stackalloc float[4];
        var count = 0;
        foreach (Match n in Number().Matches(text))
        {
            if (count == 4) break;
            v[count++] = float.Parse(n.Value, NumberStyles.Float, CultureInfo.InvariantCulture);
        }
        // vec4(x) fills every component, as GLSL does.
        if (count == 1 && constructor) v[1] = v[2] = v[3] = v[0];
        return new Vector4(v[0], v[1], v[2], v[3]);
    }
}
