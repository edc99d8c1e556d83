using LitJson;

namespace Moonshell.Editor.Tests.Level;

/// <summary>Edits of loaded documents, for files that miss a part.</summary>
internal static class JsonEdits
{
    /// <summary>A copy of the object with every member but <paramref name="key"/>, in the same order.</summary>
    public static JsonData Without(JsonData obj, string key)
    {
        var copy = new JsonData();
        copy.SetJsonType(JsonType.Object);
        foreach (string k in obj.Keys)
        {
            if (k != key)
                copy[k] = obj[k];
        }
        return copy;
    }
}
