using System.Collections;
using Moonshell.Core;

namespace Moonshell.Res;

/// <summary>The resource manager on the hub; it owns the package catalogue and the package loader.</summary>
public class ResManager : SingletonOjbect
{
    /// <summary>
    /// The package loader and catalogue as the launch step needs them. They arrive with the
    /// resource subsystem and plug in here; with none, no package is open and no manifest is read.
    /// </summary>
    public IPackageLaunch? Packages { get; set; }

    public override IEnumerator LaunchOne()
    {
        if (Packages is null) yield break;
        // Packages of the last game start go first, whatever their reference counts.
        Packages.UnloadAllPackages(force: true);
        yield return Packages.InitCatalogue();
    }
}
