using System.Text;

namespace Moonshell.Script;

/// <summary>Writes the generated Lua Language Server annotations where an editor's workspace can find them.</summary>
public static class ScriptAnnotations
{
    public static void Write(string path, string annotations)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        File.WriteAllText(path, annotations, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
    }
}
