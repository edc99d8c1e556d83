namespace Moonshell.Script; [AttributeUsage(AttributeTargets.Class)] public sealed class ScriptClassAttribute : Attribute {}
