/*
 * Exercises the static number-to-object registry that UI_IDManager builds from UI_ID components,
 * on a small hand-made scene. Build resets the registry, assembles the tree and only then calls
 * Init, because Init reads the tree that exists at that moment. The tests read the result back
 * through the look-up methods and m_IDList, while Handler records the calls that SetButtonEvent
 * has wired up. The registry is static and outlives a test, so each one starts from Reset,
 * directly or through Build.
 */
using Torvela.Core;
using Torvela.Platform.Logging;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;

namespace Torvela.Tests.Core;

public class UI_IDManagerTests
{
    private sealed class Handler : Component
    {
        /// <summary>
        /// SetButtonEvent finds the handlers by name, so renaming OnA or OnB means changing the
        /// strings passed to it as well.
        /// </summary>
        public readonly List<string> Calls = new();
        public void OnA() => Calls.Add("A");
        public void OnB(GameObject clicked) => Calls.Add("B:" + clicked.Name);
    }

    // UI Root (2D) > First(101, button) > Second(101) ; Plain(-1) ; Label(300, inactive parent)
    private static (SceneWorld scene, GameObject first, GameObject second, GameObject plain, GameObject label) Build()
    {
        UI_IDManager.Reset();
        var scene = new SceneWorld(new Logger(), new DateTime(2026, 1, 1));
        var root = new GameObject(UI_IDManager.RootName);
        GameObject Child(string name, GameObject parent, int id)
        {
            var o = new GameObject(name);
            o.SetParent(parent);
            o.AddComponent<UI_ID>().m_ID = id;
            return o;
        }
        var first = Child("First", root, 101);
        first.AddComponent<UiSprite>();
        first.AddComponent<UiButton>();
        var second = Child("Second", first, 101);
        var plain = Child("Plain", root, -1);
        var hidden = new GameObject("Hidden");
        hidden.SetParent(root);
        hidden.SetActive(false);
        var label = Child("Label", hidden, 300);
        label.AddComponent<UiLabel>();
        scene.Add(root);
        UI_IDManager.Init(scene);
        return (scene, first, second, plain, label);
    }

    [Fact]
    public void First_object_in_depth_first_order_wins_and_every_numbered_object_is_renamed()
    {
        var (_, first, second, plain, label) = Build();

        // Renaming appends two spaces and the number. Second gets it too, although First already
        // holds 101.
        Assert.Equal("First  101", first.Name);
        Assert.Equal("Second  101", second.Name);
        Assert.Equal("Plain", plain.Name);
        Assert.Same(first, UI_IDManager.FindObject(101));
        Assert.Same(label.GetComponent<UiLabel>(), UI_IDManager.FindInID<UiLabel>(300)); // inactive objects are registered
        // Four components carry a UI_ID, but the repeated 101 and the -1 add no entry, which
        // leaves 101 and 300.
        Assert.Equal(2, UI_IDManager.m_IDList.Count);
    }

    [Fact]
    public void Look_ups_yield_nothing_for_unknown_numbers_missing_kinds_minus_one_and_destroyed_objects()
    {
        var (scene, first, _, _, _) = Build();

        Assert.Null(UI_IDManager.FindInID<UiLabel>(999));
        // 101 is registered, but First has no UiLabel, so here the kind is missing and not the
        // number.
        Assert.Null(UI_IDManager.FindInID<UiLabel>(101));
        Assert.Null(UI_IDManager.FindInID<Transform>(-1));
        first.Destroy();
        // Destruction takes effect when the frame ends, so a step has to run before the look-up
        // can come back empty.
        scene.Step(1 / 30f, new DateTime(2026, 1, 1));
        Assert.Null(UI_IDManager.FindInID<Transform>(101));
    }

    [Fact]
    public void A_second_init_changes_nothing()
    {
        var (scene, first, _, _, _) = Build();
        UI_IDManager.Init(scene);
        // Were the tree walked again, the number would be appended twice, giving "First  101
        // 101".
        Assert.Equal("First  101", first.Name);
        Assert.Equal(2, UI_IDManager.m_IDList.Count);
    }

    [Fact]
    public void Init_without_the_root_tries_again_later()
    {
        UI_IDManager.Reset();
        var scene = new SceneWorld(new Logger(), new DateTime(2026, 1, 1));
        UI_IDManager.Init(scene);
        // m_Init stays false when no root is found, so a later call is not turned away as a
        // repeat.
        Assert.False(UI_IDManager.m_Init);
    }

    [Fact]
    public void Button_events_run_every_bound_handler_and_a_missing_button_is_ignored()
    {
        var (scene, first, _, plain, _) = Build();
        var target = new GameObject("Target");
        var handler = target.AddComponent<Handler>();
        scene.Add(target);

        UI_IDManager.SetButtonEvent(101, target, "OnA");
        UI_IDManager.SetButtonEvent(101, target, "OnB");
        UI_IDManager.SetButtonEvent(300, target, "OnA"); // a label: no button, nothing happens
        UI_IDManager.SetButtonEvent(555, target, "OnA");
        first.GetComponent<UiButton>()!.PerformClick();

        // Both bindings survive and run in the order they were made. OnB receives the clicked
        // object, whose name already carries its number.
        Assert.Equal(["A", "B:First  101"], handler.Calls);
        Assert.Empty(plain.Components.OfType<UiButtonMessage>());
    }

    [Fact]
    public void ClearSubObj_removes_the_children_at_the_end_of_the_frame()
    {
        var (scene, first, second, _, _) = Build();
        UI_IDManager.ClearSubObj(first);
        Assert.Single(first.Children);
        scene.Step(1 / 30f, new DateTime(2026, 1, 1));
        Assert.Empty(first.Children);
        Assert.True(second.IsDestroyed);
    }
}
