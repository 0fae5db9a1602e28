/*
 * Checks that SceneLook.Changed tells frames that look different from frames that look the same.
 * The Fixture builds a scene with several kinds of drawable, and its Frame method steps the host,
 * collects the draw order and compares it with the look kept from the call before. Two tables map
 * a case name to an edit; the theories receive the name, build a new Fixture and apply the edit.
 * Each test calls Frame once beforehand, because the first call has nothing to compare with and
 * returns true.
 */
using System.Collections;
using System.Numerics;
using Torvela.Platform.Input;
using Torvela.Platform.Scene;
using Torvela.Platform.Seams;
using Torvela.Platform.Tweens;
using Torvela.Platform.Ui;
using static Torvela.Platform.Tests.TestWorld;

namespace Torvela.Platform.Tests;

public sealed class SceneLookTests
{
    /// <summary>A button, a label, a picture, a clipped sheet, a character part and a hidden sprite.</summary>
    private sealed class Fixture
    {
        public readonly TestWorld W = new();
        public readonly GameObject Root, Clipper;
        public readonly UiSprite Button, Sheet, Hidden;
        public readonly UiButton ButtonComponent;
        public readonly UiLabel Label;
        public readonly UiTexture Texture;
        /// <summary>
        /// Kept in a field so a case can edit the pixels of the very object the texture shows;
        /// comparing references alone would miss that.
        /// </summary>
        public readonly Picture Picture = new(4, 4);
        public readonly SpriteRenderer Part;
        public readonly UiPanel Panel;
        /// <summary>
        /// Carries the last look from one Frame call to the next, so each fixture needs its own.
        /// </summary>
        private readonly SceneLook _look = new();
        private readonly UiDrawOrder.Buffer _order = new();

        public Fixture()
        {
            Root = Obj("root");
            Panel = Panel(Root);
            Button = Sprite(Obj("button", Root, -200, 0), 120, 60);
            Button.spriteName = "btn";
            ButtonComponent = Button.gameObject.AddComponent<UiButton>();
            Label = Obj("label", Root, 0, 200).AddComponent<UiLabel>();
            Label.text = "hello";
            Texture = Obj("picture", Root, 200, 0).AddComponent<UiTexture>();
            Texture.mainTexture = Picture;
            Clipper = Obj("clipper", Root, 0, -200);
            var clip = Panel(Clipper, depth: 1);
            clip.clipping = Clipping.Clip;
            clip.clipSize = new Vector2(100, 50);
            // Larger than the 100 by 50 clip region, so the sheet extends past it on all sides.
            Sheet = Sprite(Obj("sheet", Clipper), 300, 300);
            var character = Obj("character", Root, 300, -100);
            // Sits on the part's parent, which is why the case that marks the look changed goes
            // through Parent. The cases that edit the part itself do not call Changed, and must be
            // noticed all the same.
            character.AddComponent<RenderCache>();
            Part = Obj("part", character).AddComponent<SpriteRenderer>();
            Part.sprite = "hair_1";
            var hidden = Obj("hidden", Root, 100, 100);
            Hidden = Sprite(hidden, 50, 50);
            // Switched off before the world starts, so the sprite begins undrawn; one case shows
            // it and others edit it while hidden.
            hidden.SetActive(false);
            W.Add(Root);
        }

        /// <summary>Runs a frame and tells whether what it shows differs from the frame before.</summary>
        public bool Frame(int width = 1280, int height = 720)
        {
            // The host goes first so that input, tweens and tasks have acted before the draw order
            // is collected; the other way round, their effects would show a frame late.
            W.Host.Frame();
            UiDrawOrder.Collect(W.Scene.Roots, _order);
            return _look.Changed(_order, width, height);
        }
    }

    private static IEnumerator BlinkOnce(UiSprite s)
    {
        // Puts the alpha change off to a later resume, so the first frame after starting the task
        // may still look the same.
        yield return null;
        s.alpha = 0.5f;
    }

    /// <summary>
    /// Each edit must be noticed by itself, however small: the sheet going from 300 to 299 wide
    /// counts although it still covers its clip region. The press is aimed at -200, 0, where the
    /// button stands.
    /// </summary>
    private static readonly Dictionary<string, Action<Fixture>> Changes = new()
    {
        ["move"] = f => f.Button.transform.localPosition += new Vector3(1, 0, 0),
        ["move the parent"] = f => f.Clipper.transform.localPosition += new Vector3(0, 0.5f, 0),
        ["turn"] = f => f.Button.transform.localRotation = 5,
        ["hide"] = f => f.Label.gameObject.SetActive(false),
        ["show"] = f => f.Hidden.gameObject.SetActive(true),
        ["destroy"] = f => f.Texture.gameObject.Destroy(),
        ["add a widget"] = f => Sprite(Obj("new", f.Root), 10, 10),
        ["text"] = f => f.Label.text = "hullo",
        ["font size"] = f => f.Label.fontSize = 30,
        ["outline"] = f => f.Label.outline = new Color4(0, 0, 0, 1),
        ["colour"] = f => f.Button.color = new Color4(1, 0, 0, 1),
        ["panel opacity"] = f => f.Panel.alpha = 0.5f,
        ["size"] = f => f.Sheet.width = 299,
        ["sprite"] = f => f.Button.spriteName = "btn_on",
        ["fill"] = f => { f.Sheet.type = SpriteType.Filled; f.Sheet.fillAmount = 0.5f; },
        ["depth"] = f => f.Button.depth = 10,
        ["picture's pixels"] = f => f.Picture.SetPixel(1, 1, 255, 0, 0, 255),
        ["another picture"] = f => f.Texture.mainTexture = new Picture(4, 4),
        ["clip region"] = f => f.Clipper.GetComponent<UiPanel>()!.clipOffset = new Vector2(10, 0),
        ["part's sprite"] = f => f.Part.sprite = "hair_2",
        ["part's colour"] = f => f.Part.color = new Color4(0.9f, 0.8f, 0.7f, 1),
        ["part moved"] = f => f.Part.transform.localPosition = new Vector3(0, 3, 0),
        ["character's look marked changed"] = f => f.Part.gameObject.Parent!.GetComponent<RenderCache>()!.Changed(),
        ["button disabled"] = f => f.ButtonComponent.isEnabled = false,
        ["button pressed"] = f => f.W.Host.Input.PointerPress(Screen(-200, 0)),
        ["tween"] = f => f.W.Scene.Tweens.Value(f.Root, 0, 100, 1, Ease.Linear, v => f.Sheet.transform.localPosition = new Vector3(v, 0, 0)),
        ["frame task"] = f => f.Button.StartTask(BlinkOnce(f.Button)),
    };

    /// <summary>
    /// Built from the table's keys, so a new entry there becomes a test case by itself.
    /// </summary>
    public static TheoryData<string> ChangeNames() => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void A_change_of_any_kind_shows_in_the_next_frame_drawn(string change)
    {
        var f = new Fixture();
        Assert.True(f.Frame()); // nothing to show again yet
        Assert.False(f.Frame());
        Changes[change](f);
        // A frame task may take a frame to act; the change must show by the second frame at the latest.
        var seen = f.Frame() || (change == "frame task" && f.Frame());
        Assert.True(seen, change);
    }

    /// <summary>
    /// The text made anew is an equal string in a different object, so text must be compared by
    /// value. The tween does run and set alpha each step, but on a sprite that is not drawn.
    /// </summary>
    private static readonly Dictionary<string, Action<Fixture>> NoChanges = new()
    {
        ["nothing"] = _ => { },
        ["the same text made anew"] = f => f.Label.text = new string("hello".ToCharArray()),
        ["the same colour set again"] = f => f.Button.color = f.Button.color,
        ["the pointer moving over a button"] = f => f.W.Host.Input.PointerMove(Screen(-200, 0)),
        ["a hidden widget changing"] = f => f.Hidden.color = new Color4(0, 1, 0, 1),
        ["a tween of nothing shown"] = f => f.W.Scene.Tweens.Value(f.Root, 0, 1, 1, Ease.Linear, v => f.Hidden.alpha = v),
    };

    public static TheoryData<string> NoChangeNames() => new(NoChanges.Keys);

    [Theory]
    [MemberData(nameof(NoChangeNames))]
    public void A_frame_that_shows_the_same_as_the_last_is_idle(string what)
    {
        var f = new Fixture();
        f.Frame();
        NoChanges[what](f);
        Assert.False(f.Frame(), what);
        // Looks at a second frame as well, to catch an edit whose effect arrives late. The
        // one-second tween is still running then.
        Assert.False(f.Frame(), what);
    }

    [Fact]
    public void A_running_tween_keeps_every_frame_drawn_until_it_ends()
    {
        var f = new Fixture();
        f.Frame();
        // The ease slows towards the end: over the last fifteenth, alpha goes only from about
        // 0.9956 to 1, and even that step must count as a change.
        f.W.Scene.Tweens.Value(f.Root, 0, 100, 0.5f, Ease.QuadOut, v => f.Button.alpha = v / 100);
        var changed = new List<bool>();
        for (var i = 0; i < 20; i++) changed.Add(f.Frame());
        // 0.5 s is 15 frames; the rest are idle.
        Assert.All(changed.Take(15), Assert.True);
        // The sixteenth frame is checked by neither assertion, which leaves one frame of slack for
        // when the tween ends.
        Assert.All(changed.Skip(16), Assert.False);
    }

    [Fact]
    public void A_new_view_size_is_a_change()
    {
        var f = new Fixture();
        f.Frame();
        Assert.False(f.Frame());
        // Nothing in the scene differs here, only the size passed in. The next call at the same
        // size is idle, so the size is remembered along with the look.
        Assert.True(f.Frame(1920, 1080));
        Assert.False(f.Frame(1920, 1080));
    }
}
