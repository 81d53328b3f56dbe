using System.Collections;
using Engine.Assets;

namespace Quillon.Utilities;

/// <summary>Catalog paths and short names of asset references, as routines that wait for the catalog.</summary>
public static class AssetCatalogUtilities
{
    /// <summary>Calls <paramref name="setter"/> once with the primary key of the reference's first location ("" when it has none).</summary>
    public static IEnumerator GetAssetCatalogPath(AssetReference reference, Action<string> setter)
    {
        var request = AssetCatalog.LoadLocationsAsync(reference.Key);
        yield return request;
        var locations = request.Result;
        setter(locations is { Count: > 0 } ? locations[0].Key : "");
        request.Release();
    }

    /// <summary>Calls <paramref name="setter"/> once with the short name: after the last "/", cut before the first ".".</summary>
    public static IEnumerator GetAssetCatalogName(AssetReference reference, Action<string> setter)
    {
        string path = "";
        yield return GetAssetCatalogPath(reference, p => path = p);
        setter(ShortName(path));
    }

    public static string ShortName(string path)
    {
        int slash = path.LastIndexOf('/');
        string name = slash >= 0 ? path[(slash + 1)..] : path;
        int dot = name.IndexOf('.');
        return dot >= 0 ? name[..dot] : name;
    }
}
