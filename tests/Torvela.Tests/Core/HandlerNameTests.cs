using Torvela.Core;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;
using Torvela.Tests.Support;

namespace Torvela.Tests.Core;

/// <summary>
/// Buttons name their handlers as text, so a misspelt name compiles and does nothing: this walks
/// every button message of the started game and of every slot template and looks for an answer.
/// </summary>
public class HandlerNameTests
{
    /// <summary>Handlers left unanswered on purpose, by button (its UI ID, or its place) and name, with why.</summary>
    private static readonly Dictionary<(string button, string handler), string> LeftUnanswered = new()
    {
    };

    [Fact]
    public void Every_button_handler_name_is_answered_by_its_target()
    {
        var game = TestGame.Boot(g => g.SignIn.Manual = true);

        var unanswered = Unanswered(game).ToList();

        var unexpected = unanswered.Where(u => !LeftUnanswered.ContainsKey(u)).Select(Describe).ToList();
        Assert.True(unexpected.Count == 0, "handlers that nothing answers:\n" + string.Join("\n", unexpected));
        var stale = LeftUnanswered.Keys.Except(unanswered).Select(Describe).ToList();
        Assert.True(stale.Count == 0, "left unanswered on purpose, but now answered or gone (take them off the list):\n" + string.Join("\n", stale));
    }

    [Fact]
    public void A_misspelt_handler_name_in_a_template_is_found()
    {
        const string file = "Layout/Templates.layout";
        var game = TestGame.Boot(g =>
        {
            g.SignIn.Manual = true;
            var text = g.Resources.LoadText(file)!;
            Assert.Contains("functionName=ClickDeleteBtn", text);
            g.Resources.Texts[file] = text.Replace("functionName=ClickDeleteBtn", "functionName=ClickDeletBtn");
        });

        Assert.Contains(("template DeckSlot/Outfit/Delete", "ClickDeletBtn"), Unanswered(game));
    }

    private static string Describe((string button, string handler) u) => $"  button {u.button}: {u.handler}";

    /// <summary>Each button message, in the scene after start-up and in a fresh copy of each template, that nothing answers.</summary>
    private static IEnumerable<(string button, string handler)> Unanswered(TestGame game)
    {
        foreach (var o in game.App.Scene.AllObjects())
            foreach (var handler in UnansweredOn(o))
                yield return (o.GetComponent<UI_ID>() is { m_ID: not -1 } id ? id.m_ID.ToString() : o.Path, handler);

        foreach (var name in game.App.Layout.TemplateNames)
        {
            var copy = game.App.Layout.Instantiate(name)!;
            foreach (var o in copy.SelfAndDescendants())
                foreach (var handler in UnansweredOn(o))
                    yield return ($"template {name}/{o.Path}", handler);
        }
    }

    private static IEnumerable<string> UnansweredOn(GameObject o)
    {
        var messages = new List<UiButtonMessage>();
        o.GetComponents(messages);
        foreach (var m in messages)
            if (m.functionName.Length == 0 || m.target is null || !m.target.Answers(m.functionName))
                yield return m.functionName.Length == 0 ? "(no name)" : m.functionName;
    }
}
