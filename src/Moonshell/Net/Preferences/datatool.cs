using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Net.Archives;
using Moonshell.Net.Files;
using Moonshell.Script;

namespace Moonshell.Net.Preferences;

/// <summary>Typed access to the persistent preferences store, and the clipboard.</summary>
[ScriptClass]
public static class datatool
{
    private static PreferenceStore? _store;

    /// <summary>The store in use; opened in the persistent data folder on first use.</summary>
    [ScriptHidden]
    public static PreferenceStore Store => _store ?? UseStore(new PreferenceStore(Path.Combine(Application.PersistentDataPath, PreferenceStore.FileName)));

    /// <summary>Puts a store in use, for this class and for the paths the file tools remember (host only).</summary>
    [ScriptHidden]
    public static PreferenceStore UseStore(PreferenceStore store)
    {
        _store = store;
        filetool.Preferences = store;
        return store;
    }

    /// <summary>Stores a flag under key (kept as 1 or 0).</summary>
    public static void setbool(string key, bool value) => Store.SetInt(key, value ? 1 : 0);

    /// <summary>The flag stored under key; defaultValue when there is none.</summary>
    public static bool getbool(string key, bool defaultValue) => Store.GetInt(key, defaultValue ? 1 : 0) == 1;

    /// <summary>The flag stored under key; false when there is none.</summary>
    public static bool getdefaultbool(string key) => getbool(key, false);

    /// <summary>Stores an integer under key.</summary>
    public static void setint(string key, int value) => Store.SetInt(key, value);

    /// <summary>The integer stored under key; defaultValue when there is none.</summary>
    public static int getint(string key, int defaultValue) => Store.GetInt(key, defaultValue);

    /// <summary>The integer stored under key; 0 when there is none.</summary>
    public static int getdefaultint(string key) => getint(key, 0);

    /// <summary>Stores a number under key.</summary>
    public static void setfloat(string key, float value) => Store.SetFloat(key, value);

    /// <summary>The number stored under key; defaultValue when there is none.</summary>
    public static float getfloat(string key, float defaultValue) => Store.GetFloat(key, defaultValue);

    /// <summary>The number stored under key; 0 when there is none.</summary>
    public static float getdefaultfloat(string key) => getfloat(key, 0f);

    /// <summary>Stored escaped, so any text survives whatever reads the store as plain text.</summary>
    public static void setstring(string key, string value) => Store.SetString(key, nettool.doescapeurl(value));

    /// <summary>The text stored under key; defaultValue when there is none.</summary>
    public static string getstring(string key, string defaultValue) => nettool.unescapeurl(Store.GetString(key, defaultValue));

    /// <summary>The text stored under key; "" when there is none.</summary>
    public static string getdefaultstring(string key) => getstring(key, "");

    /// <summary>Removes whatever is stored under key.</summary>
    public static void cleardata(string key) => Store.DeleteKey(key);

    [ScriptHidden]
    public static void deletekey(string key) => Store.DeleteKey(key);

    /// <summary>Removes every stored preference.</summary>
    public static void clearall() => Store.DeleteAll();

    /// <summary>Puts the text on the system clipboard.</summary>
    public static void copybuffer(string content) => Services.Clipboard.SetText(content);

    [ScriptHidden]
    public static bool haskey(string key) => Store.HasKey(key);
}
