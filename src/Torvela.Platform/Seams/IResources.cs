namespace Torvela.Platform.Seams;

/// <summary>Read-only packaged resources, named by a relative path such as "GameTable/ITM3".</summary>
public interface IResources
{
    /// <summary>The text of the resource, or null when it does not exist.</summary>
    string? LoadText(string name);

    byte[]? LoadBytes(string name);

    /// <summary>Names of the resources directly inside a folder, for example every layout file.</summary>
    IEnumerable<string> List(string folder, string extension);

    /// <summary>Where a resource name points, for messages.</summary>
    string Describe(string name);
}
