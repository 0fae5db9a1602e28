using Torvela.Core;

namespace Torvela.Dressing;

// The dressing room's help and options buttons.
public sealed partial class SelectCharWindow
{
    public void ClickHelpBtn() { }

    public void ClickOptionBtn() { }
}
