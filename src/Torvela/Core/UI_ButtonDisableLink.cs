using Torvela.Platform.Scene;

namespace Torvela.Core;

/// <summary>Marks a label under a button that greys out with the button.</summary>
public sealed class UI_ButtonDisableLink : Component
{
}
