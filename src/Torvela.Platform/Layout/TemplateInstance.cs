using Torvela.Platform.Scene;

namespace Torvela.Platform.Layout;

/// <summary>
/// Carried by the root of every object built from a template, so that code holding a live copy
/// (a hidden list slot, say) can make more with <see cref="LayoutLibrary.InstantiateLike"/>.
/// </summary>
public sealed class TemplateInstance : Component
{
    public string templateName { get; set; } = "";
}
