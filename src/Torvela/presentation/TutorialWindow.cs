using Torvela.Core;

namespace Torvela.Presentation;

/// <summary>The tutorial (follows with the options).</summary>
public sealed class TutorialWindow : GameWindow
{
    protected override int MainPanelId => 2300;
}
