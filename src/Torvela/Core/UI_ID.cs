using Torvela.Platform.Scene;

namespace Torvela.Core;

/// <summary>The number by which code finds a UI object; -1 means none.</summary>
public sealed class UI_ID : Component
{
    public int m_ID = -1;
}
