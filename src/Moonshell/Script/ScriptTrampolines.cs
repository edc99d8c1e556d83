using System.Text;

namespace Moonshell.Script;

/// <summary>
/// Lua source of the closures that stand in front of host functions. A fixed parameter count keeps
/// the common call free of vararg handling; overloaded functions take varargs so they see the real
/// argument count.
/// </summary>
internal static class ScriptTrampolines
{
    public const int Variable = -1;

    public static string Source(int paramCount, int resultCount)
    {
        var args = paramCount < 0 ? "..." : Names("a", paramCount);
        var sb = new StringBuilder("local raw, fail, err = ...\n");
        if (resultCount < 0)
        {
            sb.Append("local function pass(r1, ...) if r1 == fail then err((...), 2) end return r1, ... end\n");
            sb.Append("return function(").Append(args).Append(") return pass(raw(").Append(args).Append(")) end\n");
            return sb.ToString();
        }

        var locals = Names("r", Math.Max(2, resultCount));
        sb.Append("return function(").Append(args).Append(")\n");
        sb.Append("  local ").Append(locals).Append(" = raw(").Append(args).Append(")\n");
        sb.Append("  if r1 == fail then err(r2, 2) end\n");
        if (resultCount > 0)
        {
            sb.Append("  return ").Append(Names("r", resultCount)).Append('\n');
        }

        sb.Append("end\n");
        return sb.ToString();
    }

    private static string Names(string prefix, int count)
    {
        var sb = new StringBuilder();
        for (var i = 1; i <= count; i++)
        {
            if (i > 1)
            {
                sb.Append(", ");
            }

            sb.Append(prefix).Append(i);
        }

        return sb.ToString();
    }
}
