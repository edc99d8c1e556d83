using Microsoft.CodeAnalysis;

namespace Moonshell.Generators;

/// <summary>Emits the script bindings; filled in with the script host.</summary>
[Generator]
public sealed class BindingGenerator : IIncrementalGenerator
{
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
    }
}
