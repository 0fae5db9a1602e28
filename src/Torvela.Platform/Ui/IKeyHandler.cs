namespace Torvela.Platform.Ui;

/// <summary>
/// A control that uses keys while it has the focus (a text box, say). It hears every key before
/// the focus moves or presses anything, and keeps those it answers true to. A press of the
/// pointer on it gives it the focus.
/// </summary>
public interface IKeyHandler
{
    bool OnKey(Input.Key key);
}
