/*
 * Serves texts from a test's own dictionary and falls back to the packaged resources for other
 * names, so a test can change one table and keep the rest.
 */
using Torvela.Platform.Io;
using Torvela.Platform.Seams;

namespace Torvela.Tests.Support;

/// <summary>The packaged resources, with some texts replaced or added by a test.</summary>
public sealed class OverlayResources(IResources under) : IResources
{
    public Dictionary<string, string> Texts { get; } = new(StringComparer.Ordinal);

    public static OverlayResources OverPackage() => new(FolderResources.BesideProgram());

    public string? LoadText(string name) => Texts.TryGetValue(name, out var t) ? t : under.LoadText(name);

    public byte[]? LoadBytes(string name)
        => Texts.TryGetValue(name, out var t) ? System.Text.Encoding.UTF8.GetBytes(t) : under.LoadBytes(name);

    /// <summary>
    /// Lists the underlying resources only: a name added through Texts can be loaded but does not
    /// appear here.
    /// </summary>
    public IEnumerable<string> List(string folder, string extension) => under.List(folder, extension);

    public string Describe(string name) => Texts.ContainsKey(name) ? name : under.Describe(name);
}
