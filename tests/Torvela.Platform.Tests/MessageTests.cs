/*
 * Checks how SendMessage finds operations by name on an object's components, and how a UiButton
 * click reaches other objects through UiButtonMessage. Small private components with differing
 * signatures record what they hear. Tests either call SendMessage and check how many components
 * ran the operation, or click a button in a TestWorld, by pointer through the host or directly
 * with PerformClick.
 */
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;
using static Torvela.Platform.Tests.TestWorld;

namespace Torvela.Platform.Tests;

public sealed class MessageTests
{
    private sealed class Door : Component
    {
        public List<string> Heard { get; } = new();
        public void Open() => Heard.Add("open");
        /// <summary>
        /// Reached only by its name in a message, so renaming it breaks the tests without a compile
        /// error.
        /// </summary>
        private void Close(GameObject sender) => Heard.Add("close by " + sender.Name);
        public bool Knock() { Heard.Add("knock"); return true; }
    }

    private class Alarm : Component
    {
        public List<string> Heard { get; } = new();
        /// <summary>
        /// Tolerates a null sender, which is recorded as "alarm by nobody".
        /// </summary>
        public void Open(GameObject sender) => Heard.Add("alarm by " + (sender?.Name ?? "nobody"));
    }

    // Finds the operation on its base type.
    private sealed class LoudAlarm : Alarm;

    private sealed class Plant : Component;

    private sealed class LateListener : Component
    {
        public int Calls;
        public void Ring() => Calls++;
    }

    private sealed class EarlyDeaf : Component;

    [Fact]
    public void SendMessageRunsTheOperationOnEveryComponentThatHasItAndSkipsTheRest()
    {
        var target = new GameObject("target");
        var door = target.AddComponent<Door>();
        target.AddComponent<Plant>();
        var alarm = target.AddComponent<LoudAlarm>();
        var sender = new GameObject("sender");

        // Door.Open takes no argument and Alarm.Open takes the sender, yet both run from one call;
        // Plant has no Open and is not counted, which gives 2.
        Assert.Equal(2, target.SendMessage("Open", sender));
        Assert.Equal(["open"], door.Heard);
        Assert.Equal(["alarm by sender"], alarm.Heard);

        // A private operation taking the sender.
        Assert.Equal(1, target.SendMessage("Close", sender));
        Assert.Equal("close by sender", door.Heard[^1]);

        // One that returns a value.
        Assert.Equal(1, target.SendMessage("Knock"));
        Assert.Equal("knock", door.Heard[^1]);

        Assert.Equal(0, target.SendMessage("NoSuchThing", sender));
    }

    [Fact]
    public void AnOperationOnAComponentAddedAfterTheFirstLookUpIsFound()
    {
        var target = new GameObject("target");
        target.AddComponent<EarlyDeaf>();
        // Nothing answers yet. If this miss were remembered for the object or the name, the call
        // after LateListener is added would also return 0.
        Assert.Equal(0, target.SendMessage("Ring"));

        var late = target.AddComponent<LateListener>();
        Assert.Equal(1, target.SendMessage("Ring"));
        Assert.Equal(1, late.Calls);

        // A second object of another make-up still sees it too.
        var other = new GameObject("other");
        var second = other.AddComponent<LateListener>();
        other.SendMessage("Ring");
        Assert.Equal(1, second.Calls);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void TappingAButtonSendsEachOfItsMessagesToItsTarget(bool enabled, int expectedCalls)
    {
        var w = new TestWorld();
        var root = Obj("root");
        Panel(root);
        var doorObj = Obj("door", root);
        var door = doorObj.AddComponent<Door>();
        var alarmObj = Obj("alarm", root);
        var alarm = alarmObj.AddComponent<Alarm>();
        var buttonObj = Obj("button", root, 100, -50);
        var sprite = Sprite(buttonObj, 120, 40);
        var button = buttonObj.AddComponent<UiButton>();
        buttonObj.AddComponent(new UiButtonMessage { target = doorObj, functionName = "Close" });
        buttonObj.AddComponent(new UiButtonMessage { target = alarmObj, functionName = "Open" });
        // Attached before the tap, and the returned function is called afterwards to read the
        // total.
        var clicks = button.CountClicks();
        w.Add(root);
        // Set once the button is already in the world. When false, the tap must raise no click and
        // send neither message.
        button.isEnabled = enabled;

        w.Host.Tap(sprite);

        Assert.Equal(expectedCalls, clicks());
        // The sender a handler receives is the button's own object, hence "close by button".
        Assert.Equal(enabled ? ["close by button"] : [], door.Heard);
        Assert.Equal(enabled ? ["alarm by button"] : [], alarm.Heard);
    }

    [Fact]
    public void AClickThatNoHandlerAnswersIsLoggedOnceForEachTargetAndName()
    {
        var w = new TestWorld();
        var root = Obj("root");
        var doorObj = Obj("door", root);
        doorObj.AddComponent<Door>();
        var buttonObj = Obj("button", root);
        var button = buttonObj.AddComponent<UiButton>();
        buttonObj.AddComponent(new UiButtonMessage { target = doorObj, functionName = "Open" });
        var misspelt = buttonObj.AddComponent(new UiButtonMessage { target = doorObj, functionName = "Opne" }) as UiButtonMessage;
        buttonObj.AddComponent(new UiButtonMessage { functionName = "Open" });
        w.Add(root);

        // Two of the three messages fail on each click, six failures in all, but each is reported
        // once. The valid Open on the door adds no error. PerformClick needs no pointer, so this
        // scene has no panel or sprite.
        for (var i = 0; i < 3; i++) button.PerformClick();
        Assert.Equal(
            ["error: a click on 'root/button' sends 'Opne', but nothing on 'root/door' answers it",
             "error: a click on 'root/button' sends 'Open', but it has no target"],
            w.Errors);
        Assert.True(doorObj.Answers("Open"));
        Assert.False(doorObj.Answers("Opne"));

        // A new name makes a new pair of target and name, so it is reported again, once over two
        // clicks. Skip(2) passes over the two earlier errors.
        misspelt!.functionName = "Shut";
        button.PerformClick();
        button.PerformClick();
        Assert.Equal("error: a click on 'root/button' sends 'Shut', but nothing on 'root/door' answers it", Assert.Single(w.Errors.Skip(2)));
    }

    /// <summary>A slot that is its own button's target, with a handler named like a click.</summary>
    private sealed class SelfClicker : Component
    {
        public int Clicks;
        public void Click() => Clicks++;
        /// <summary>
        /// Clicks the same button from inside its own click. Unless the nested click is ignored,
        /// Again would call PerformClick, which would send Again, without end.
        /// </summary>
        public void Again() => gameObject.GetComponent<UiButton>()!.PerformClick();
    }

    [Fact]
    public void AButtonAimedAtItsOwnObjectRunsEachHandlerOnceAndNeverLoops()
    {
        var w = new TestWorld();
        var root = Obj("root");
        Panel(root);
        var buttonObj = Obj("button", root);
        var sprite = Sprite(buttonObj, 120, 40);
        buttonObj.AddComponent<UiButton>();
        var slot = buttonObj.AddComponent<SelfClicker>();
        buttonObj.AddComponent(new UiButtonMessage { target = buttonObj, functionName = "Click" });
        buttonObj.AddComponent(new UiButtonMessage { target = buttonObj, functionName = "Again" });
        w.Add(root);

        w.Host.Tap(sprite);

        // The tap sends Click, making 1, then Again, whose nested PerformClick must send nothing;
        // a second round of messages would make this 2 or more.
        Assert.Equal(1, slot.Clicks);
    }

    [Fact]
    public void AButtonShowsItsPressedSpriteWhileHeldAndItsDisabledOneWhenOff()
    {
        var w = new TestWorld();
        var obj = Obj("button");
        var sprite = Sprite(obj, 100, 40);
        var button = obj.AddComponent(new UiButton { pressedSprite = "down", disabledSprite = "off" }) as UiButton;
        button!.normalSprite = "up";
        w.Add(obj);
        Assert.Equal("up", sprite.spriteName);

        // The object sits at the origin, so this point is the button's centre. The pressed state
        // is read only after a frame has run.
        w.Host.Input.PointerPress(Screen(0, 0));
        w.Host.Frame();
        Assert.True(button.isPressed);
        Assert.Equal("down", sprite.spriteName);

        w.Host.Input.PointerRelease(Screen(0, 0));
        w.Host.Frame();
        Assert.False(button.isPressed);
        Assert.Equal("up", sprite.spriteName);

        // No frame runs before the check, so the disabled sprite must appear as soon as the
        // property is set.
        button.isEnabled = false;
        Assert.Equal("off", sprite.spriteName);
    }
}
