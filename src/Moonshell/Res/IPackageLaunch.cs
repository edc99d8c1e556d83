using System.Collections;

namespace Moonshell.Res;

/// <summary>What the resource manager's launch step asks of the package loader and the catalogue.</summary>
public interface IPackageLaunch
{
    /// <summary>Closes every open package; with <paramref name="force"/>, regardless of reference counts.</summary>
    void UnloadAllPackages(bool force);

    /// <summary>Reads both package manifests into the catalogue; a routine that ends when they are read.</summary>
    IEnumerator InitCatalogue();
}
