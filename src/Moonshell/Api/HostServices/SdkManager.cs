using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;
using Moonshell.Core;
using Moonshell.Engine.Core;

namespace Moonshell.Api.HostServices;

/// <summary>
/// The bridge to the platform SDK: calls go to the static "callSdk" of the class the build names in
/// <see cref="JavaClassPath"/>; the SDK answers with JSON messages, which reach <see cref="sdkCallBack"/> on the
/// main thread whatever thread sent them. Its launch step is the base one.
/// </summary>
public class SdkManager : SingletonOjbect
{
    /// <summary>The name the SDK's entry point has on every platform.</summary>
    public const string EntryName = "callSdk";

    private readonly ConcurrentQueue<string> _messages = new();

    /// <summary>The script's handler of the SDK's answers (method code, JSON text), or none.</summary>
    public Action<int, string>? sdk_callback { get; set; }

    /// <summary>Full name of the SDK's class; a setting of the build. The desktop build has its stand-in.</summary>
    public string JavaClassPath { get; set; } = typeof(DesktopSdk).FullName!;

    /// <summary>The SDK's answer to <paramref name="method"/>, or none when the call fails in any way; logged either way.</summary>
    public string? callSDK(int method, string? param)
    {
        string? result = null;
        try
        {
            if (Entry(JavaClassPath) is { } entry) result = (string?)entry.Invoke(null, [method, param ?? ""]);
        }
        catch (Exception ex)
        {
            Log.Error($"The SDK call {method} failed: {(ex as TargetInvocationException)?.InnerException?.Message ?? ex.Message}");
        }
        Log.Error("tarvel_调用返回-->" + result);
        return result;
    }

    /// <summary>Handles one answer of the SDK: a JSON object whose integer "GameMethod" says which call it answers.</summary>
    public void sdkCallBack(string? param)
    {
        if (GameMethodOf(param) is not { } method)
        {
            Log.Error($"An SDK answer without an integer \"GameMethod\" was dropped: {param}");
            return;
        }
        sdk_callback?.Invoke(method, param!);
    }

    /// <summary>
    /// The SDK's way to send an answer to the hub node: safe from any thread; the answer reaches
    /// <see cref="sdkCallBack"/> in the next frame, in the order sent.
    /// </summary>
    public void SendMessage(string message) => _messages.Enqueue(message);

    protected override void Update()
    {
        while (_messages.TryDequeue(out var message)) sdkCallBack(message);
    }

    /// <summary>The class's public static "callSdk(int, string) → string"; none for anything else, with the reason logged.</summary>
    private static MethodInfo? Entry(string? className)
    {
        var type = string.IsNullOrEmpty(className) ? null : Type.GetType(className)
            ?? AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetType(className)).FirstOrDefault(t => t is not null);
        // The binder would also take a method it can widen the arguments for; only the exact form is the SDK's.
        var entry = type?.GetMethod(EntryName, BindingFlags.Public | BindingFlags.Static, [typeof(int), typeof(string)]);
        if (entry is null || entry.ReturnType != typeof(string) || entry.ContainsGenericParameters
            || entry.GetParameters() is not [{ ParameterType: var first }, { ParameterType: var second }] || first != typeof(int) || second != typeof(string))
        {
            Log.Error($"The SDK class \"{className}\" has no public static string {EntryName}(int, string).");
            return null;
        }
        return entry;
    }

    private static int? GameMethodOf(string? json)
    {
        if (string.IsNullOrEmpty(json)) return null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("GameMethod", out var member)
                && member.ValueKind == JsonValueKind.Number && member.TryGetInt32(out var method) ? method : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
