/*
 * Tests how LayoutLibrary turns indented text into trees of game objects with components,
 * references, includes and templates. Each test puts layout text into MemoryResources and calls
 * Load with the registry from Kinds, then builds objects with BuildRoots, Instantiate or
 * InstantiateLike. Load has to come first and must report bad input itself, with file and line;
 * building afterwards reads no more resources. The "id" hook registered by Kinds writes to _ids
 * and _idRuns, which tests read to see what the loader passed on. Holder offers members of many
 * types for the text values to fill.
 */
using System.Globalization;
using System.Numerics;
using Torvela.Platform.Layout;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;

namespace Torvela.Platform.Tests.Layout;

/// <summary>
/// The main test writes ANGRY in the layout, so enum names must match whatever their case.
/// </summary>
public enum Mood { Calm, Angry }

/// <summary>Shaped like a game component: public fields with game-style names, one property.</summary>
public sealed class Holder : Component
{
    public int m_ID;
    public long big;
    public double ratio;
    /// <summary>
    /// A reference to a GameObject member yields the object itself, while one to a component
    /// member, such as caption, yields the component of that type on the object.
    /// </summary>
    public GameObject? temp_UserData;
    public UiLabel? caption;
    /// <summary>
    /// The list and the array can be changed in place, so tests use them to find values shared
    /// between template copies.
    /// </summary>
    public List<string> tags = new();
    public int[] counts = [];
    public Color4? tint;
    public Mood mood;
    public Vector3 offset;
    /// <summary>
    /// This is a property among fields, and the layout spells it m_fsmstartdelay, so member lookup
    /// must cover both and ignore case.
    /// </summary>
    public float m_FSMStartDelay { get; set; }
}

public sealed class LayoutLibraryTests
{
    /// <summary>
    /// Holds the last id given to each object.
    /// </summary>
    private readonly Dictionary<GameObject, int> _ids = new();
    /// <summary>
    /// Records every run of the hook, because a second run on the same object would merely
    /// overwrite its entry in _ids.
    /// </summary>
    private readonly List<GameObject> _idRuns = new();

    /// <summary>
    /// Returns a new registry on each call, but the hooks of all of them write to this test's two
    /// collections.
    /// </summary>
    private ComponentKinds Kinds()
    {
        var kinds = ComponentKinds.WithWidgets();
        kinds.Register<Holder>();
        kinds.RegisterAttribute("id", (go, v) =>
        {
            // Text such as "abc" makes int.Parse throw, and the loader must turn that into a
            // LayoutException naming the attribute and the line.
            _ids[go] = int.Parse(v, CultureInfo.InvariantCulture);
            _idRuns.Add(go);
        });
        return kinds;
    }

    /// <summary>
    /// Throws on bad text so that a typo in an expected colour can't pass as a default value.
    /// </summary>
    private static Color4 Hex(string hex) => Color4.TryParseHex(hex, out var c) ? c : throw new ArgumentException(hex);

    [Fact]
    public void BuildsTheTreeAsWritten()
    {
        // Two spaces make one level. A plain line starts an object, and a line with + adds a
        // component to the object one level above it. Comments and blank lines are ignored.
        var res = new MemoryResources().Add("Layout/Main.layout", """
            # the main menu
            "UI Root (2D)" pos=0,0
              +panel depth=3 sortingOrder=2 clipping=clip clipSize=640,480

              Managers
                UserData layer=Data
              Title id=100 active=false pos=10,-20,5 rot=90 scale=2
                +sprite spriteName=title width=1280 height=720 type=Sliced
                Fill scale=1,0.5
                  +sprite spriteName=bar     # trailing comment
                +progressbar foreground=@Fill value=0.25
                Label
                  +label text="시작 \"go\"" fontSize=28 color=#3A2E4A outline=#FF000080 alignment=left
                +Holder m_ID=7 temp_UserData="@../Managers/UserData" caption=@Label/. tags=a,b counts=1,2,3 mood=ANGRY offset=1,2 m_fsmstartdelay=1.5 big=9000000000 ratio=0.125 tint=#00FF00
              Footer
                +message target="@/UI Root (2D)/Title" functionName=Open
            Second
            """);

        var roots = LayoutLibrary.Load(res, "Layout/Main.layout", Kinds()).BuildRoots();

        Assert.Equal(["UI Root (2D)", "Second"], roots.Select(r => r.Name));
        var ui = roots[0];
        Assert.Equal(["Managers", "Title", "Footer"], ui.Children.Select(c => c.Name));
        var panel = ui.GetComponent<UiPanel>()!;
        Assert.Equal((3, 2, Clipping.Clip, new Vector2(640, 480)), (panel.depth, panel.sortingOrder, panel.clipping, panel.clipSize));

        var userData = ui.FindChild("Managers")!.FindChild("UserData")!;
        Assert.Equal("Data", userData.Layer);
        Assert.Equal("UI", ui.Layer);

        var title = ui.FindChild("Title")!;
        Assert.False(title.activeSelf);
        // Turning Title off must leave its parent's own flag alone.
        Assert.True(ui.activeSelf);
        Assert.Equal(100, _ids[title]);
        Assert.Equal(new Vector3(10, -20, 5), title.transform.localPosition);
        Assert.Equal(90f, title.transform.localRotation);
        // A single number scales x and y and leaves z at 1.
        Assert.Equal(new Vector3(2, 2, 1), title.transform.localScale);
        Assert.Equal(["Fill", "Label"], title.Children.Select(c => c.Name));
        // Components keep the order of their lines after the Transform. The progress bar and
        // Holder are written below child objects, yet still belong to Title because of their
        // indentation.
        Assert.Equal([typeof(Transform), typeof(UiSprite), typeof(UiProgressBar), typeof(Holder)], title.Components.Select(c => c.GetType()));

        var sprite = title.GetComponent<UiSprite>()!;
        Assert.Equal(("title", 1280f, 720f, SpriteType.Sliced), (sprite.spriteName, sprite.width, sprite.height, sprite.type));
        var fill = title.FindChild("Fill")!;
        Assert.Equal(new Vector3(1, 0.5f, 1), fill.transform.localScale);
        var bar = title.GetComponent<UiProgressBar>()!;
        Assert.Same(fill.GetComponent<UiSprite>(), bar.foreground);
        Assert.Equal(0.25f, bar.value);

        var label = title.FindChild("Label")!.GetComponent<UiLabel>()!;
        Assert.Equal("시작 \"go\"", label.text);
        Assert.Equal(28, label.fontSize);
        Assert.Equal(Hex("3A2E4A"), label.color);
        // With eight hex digits the last two are alpha: 80 is 128, so 128 / 255.
        Assert.Equal(new Color4(1, 0, 0, 128 / 255f), label.outline);
        Assert.Equal(TextAlignment.Left, label.alignment);

        var h = title.GetComponent<Holder>()!;
        Assert.Equal(7, h.m_ID);
        // The path climbs from Title to the root object, then goes down through Managers.
        Assert.Same(userData, h.temp_UserData);
        Assert.Same(label, h.caption);
        Assert.Equal(["a", "b"], h.tags);
        Assert.Equal([1, 2, 3], h.counts);
        Assert.Equal(Mood.Angry, h.mood);
        // Two numbers were given, so z stays 0.
        Assert.Equal(new Vector3(1, 2, 0), h.offset);
        Assert.Equal(1.5f, h.m_FSMStartDelay);
        Assert.Equal(9_000_000_000L, h.big);
        Assert.Equal(0.125, h.ratio);
        Assert.Equal(Hex("00FF00"), h.tint);

        var message = ui.FindChild("Footer")!.GetComponent<UiButtonMessage>()!;
        // A path that begins with a slash starts at the top objects, not at the object that holds
        // the component.
        Assert.Same(title, message.target);
        Assert.Equal("Open", message.functionName);
    }

    [Fact]
    public void IncludesInsertTheirObjectsInPlaceAndParseOnce()
    {
        // Include paths are relative to the file that names them: Main reaches
        // Layout/Parts/Header.layout, and from there ../Common leads to
        // Layout/Common/Badge.layout.
        var res = new MemoryResources()
            .Add("Layout/Main.layout", """
                Root
                  First
                  include Parts/Header.layout
                  Last
                include Parts/Header.layout
                """)
            .Add("Layout/Parts/Header.layout", """
                HeaderA
                  include ../Common/Badge.layout
                HeaderB
                template FromHeader
                  Slot
                """)
            .Add("Layout/Common/Badge.layout", """
                Badge
                  +Holder temp_UserData=@..
                """);

        var library = LayoutLibrary.Load(res, "Layout/Main.layout", Kinds());
        var readsAfterLoad = res.Reads;
        var roots = library.BuildRoots();

        // An equal count shows that building works from what Load has already parsed.
        Assert.Equal(readsAfterLoad, res.Reads);
        Assert.Equal(["Root", "HeaderA", "HeaderB"], roots.Select(r => r.Name));
        var root = roots[0];
        // The include sits between First and Last, so both header objects must land there in
        // order.
        Assert.Equal(["First", "HeaderA", "HeaderB", "Last"], root.Children.Select(c => c.Name));
        // The badge refers to its own parent in each place the header went.
        foreach (var header in new[] { root.Children[1], roots[1] })
            Assert.Same(header, header.FindChild("Badge")!.GetComponent<Holder>()!.temp_UserData);
        // Header is included twice, yet its template must be known and must not be refused as a
        // duplicate.
        Assert.True(library.HasTemplate("FromHeader"));
    }

    [Fact]
    public void TemplateCopiesAreIndependent()
    {
        var res = new MemoryResources().Add("Layout/Cards.layout", """
            template Card
              Card pos=5,5
                +Holder tags=x,y counts=1,2 temp_UserData=@Icon caption=@/Card/Caption/.
                Icon
                Caption
                  +label text=hello
            """);
        var library = LayoutLibrary.Load(res, "Layout/Cards.layout", Kinds());

        Assert.Equal(["Card"], library.TemplateNames);
        // A template is a pattern, so declaring one adds no root object.
        Assert.Empty(library.BuildRoots());
        // Template names are case-sensitive, and an unknown name gives null, not an exception.
        Assert.Null(library.Instantiate("card"));

        var a = library.Instantiate("Card")!;
        var b = library.Instantiate("Card")!;
        var ha = a.GetComponent<Holder>()!;
        Assert.Same(a.FindChild("Icon"), ha.temp_UserData);
        Assert.Same(a.FindChild("Caption")!.GetComponent<UiLabel>(), ha.caption);

        // Everything reachable from the first copy is changed here: list, array, label, position
        // and children. The loop then checks one copy made before the changes and one made after,
        // so both sharing between copies and damage to the stored template would show.
        ha.tags.Add("z");
        ha.counts[0] = 99;
        ha.caption!.text = "changed";
        a.transform.localPosition = Vector3.Zero;
        a.FindChild("Icon")!.SetParent(null);

        foreach (var copy in new[] { b, library.Instantiate("Card")! })
        {
            var h = copy.GetComponent<Holder>()!;
            Assert.Equal(["x", "y"], h.tags);
            Assert.Equal([1, 2], h.counts);
            Assert.Equal("hello", h.caption!.text);
            Assert.Same(copy.FindChild("Icon"), h.temp_UserData);
            Assert.Equal(new Vector3(5, 5, 0), copy.transform.localPosition);
            Assert.Equal(["Icon", "Caption"], copy.Children.Select(c => c.Name));
        }
    }

    // Declared in a file included after its use. The top object named Card in the main file must
    // not capture the template's '@/Card' references.
    private const string CardTemplate = """
        template Card
          Card pos=5,5 id=3 layer=Cards scale=2
            +sprite spriteName=frame
            +Holder temp_UserData=@Icon caption=@/Card/Caption/. tags=x
            Icon
            Caption
              +label text=hello
        """;

    /// <summary>
    /// Slot overrides the template's pos, id and active but leaves layer and scale to it. The
    /// second root, Card, has a Caption of its own reading "decoy", and Plain uses no template.
    /// </summary>
    private static MemoryResources CardResources() => new MemoryResources()
        .Add("Layout/Main.layout", """
            Root
              Slot from=Card pos=1,2 id=7 active=false
                +label text=own
                +Holder caption=@Caption temp_UserData=@/Root/Other
                Extra
                  +Holder temp_UserData=@..
              Other
              Plain
            Card
              Caption
                +label text=decoy
            include Parts/Card.layout
            """)
        .Add("Layout/Parts/Card.layout", CardTemplate);

    [Fact]
    public void FromBuildsTheTemplateThenTheLinesOwnOverridesAndAdditions()
    {
        var res = CardResources();
        var library = LayoutLibrary.Load(res, "Layout/Main.layout", Kinds());
        var reads = res.Reads;
        var roots = library.BuildRoots();

        Assert.Equal(reads, res.Reads);
        var root = roots[0];
        var slot = root.FindChild("Slot")!;
        // The template's children come first, then those written under the line itself.
        Assert.Equal(["Icon", "Caption", "Extra"], slot.Children.Select(c => c.Name));
        // The order is Transform, the TemplateInstance marker, the template's components, then the
        // line's own. That leaves two Holders: index 0 below is the template's, index 1 is Slot's.
        Assert.Equal([typeof(Transform), typeof(TemplateInstance), typeof(UiSprite), typeof(Holder), typeof(UiLabel), typeof(Holder)],
            slot.Components.Select(c => c.GetType()));
        Assert.Equal("Card", slot.GetComponent<TemplateInstance>()!.templateName);

        // The line's attributes win, the template's fill in the rest, and an overridden hook runs once.
        Assert.Equal(new Vector3(1, 2, 0), slot.transform.localPosition);
        Assert.Equal(new Vector3(2, 2, 1), slot.transform.localScale);
        Assert.Equal("Cards", slot.Layer);
        Assert.False(slot.activeSelf);
        Assert.Equal(7, _ids[slot]);
        // The template's id=3 must be dropped before the hook runs; running it and then
        // overwriting it would give two entries.
        Assert.Single(_idRuns, o => o == slot);

        var caption = slot.FindChild("Caption")!.GetComponent<UiLabel>()!;
        var holders = slot.Components.OfType<Holder>().ToList();
        Assert.Same(slot.FindChild("Icon"), holders[0].temp_UserData);
        // The template wrote @/Card/Caption/., which must lead to the copy's own top object
        // although that is now named Slot.
        Assert.Same(caption, holders[0].caption);
        Assert.Equal("hello", caption.text);
        // The line's own reference can reach a child that came from the template.
        Assert.Same(caption, holders[1].caption);
        // A slash path written on the line itself starts from the main file's roots, unlike one
        // written in the template.
        Assert.Same(root.FindChild("Other"), holders[1].temp_UserData);
        Assert.Same(slot, slot.FindChild("Extra")!.GetComponent<Holder>()!.temp_UserData);
        Assert.Equal("own", slot.GetComponent<UiLabel>()!.text);

        Assert.Null(root.FindChild("Plain")!.GetComponent<TemplateInstance>());
        Assert.Null(roots[1].GetComponent<TemplateInstance>());
    }

    [Fact]
    public void InstantiateLikeGivesAFreshPlainCopyOfTheTemplate()
    {
        var library = LayoutLibrary.Load(CardResources(), "Layout/Main.layout", Kinds());
        var root = library.BuildRoots()[0];
        var slot = root.FindChild("Slot")!;
        var made = library.Instantiate("Card")!;

        // Directly after the Transform is the marker's fixed place.
        Assert.IsType<TemplateInstance>(made.Components[1]);
        Assert.Equal("Card", made.GetComponent<TemplateInstance>()!.templateName);
        // A copy cloned from the live object would carry this tag; one built from the template has
        // just "x".
        slot.GetComponent<Holder>()!.tags.Add("changed");

        foreach (var live in new[] { slot, made })
        {
            var copy = library.InstantiateLike(live)!;
            Assert.NotSame(live, copy);
            // Slot was renamed, moved, switched off and given an extra child by its line. The copy
            // shows the template's name, position, state and id 3 instead.
            Assert.Equal("Card", copy.Name);
            Assert.Equal(["Icon", "Caption"], copy.Children.Select(c => c.Name));
            Assert.Equal([typeof(Transform), typeof(TemplateInstance), typeof(UiSprite), typeof(Holder)], copy.Components.Select(c => c.GetType()));
            Assert.Equal(new Vector3(5, 5, 0), copy.transform.localPosition);
            Assert.True(copy.activeSelf);
            Assert.Equal(3, _ids[copy]);
            var h = copy.GetComponent<Holder>()!;
            Assert.Equal(["x"], h.tags);
            Assert.Same(copy.FindChild("Icon"), h.temp_UserData);
            Assert.Same(copy.FindChild("Caption")!.GetComponent<UiLabel>(), h.caption);
        }
        // An object without a marker has no template to copy, so the result is null.
        Assert.Null(library.InstantiateLike(root));
        Assert.Null(library.InstantiateLike(root.FindChild("Plain")!));
    }

    [Fact]
    public void TemplatesBuildOnTemplates()
    {
        // Row is itself built on Base, declared after it; its cells are Cells.
        var res = new MemoryResources().Add("Layout/Main.layout", """
            template Cell
              Cell
                +label text=cell
                +Holder temp_UserData=@/Cell
            template Row
              Row from=Base
                +Holder temp_UserData=@B caption=@A/.
                A from=Cell
                B from=Cell pos=0,10
            Screen
              Row1 from=Row
            template Base
              Base active=false
                +panel depth=4
                Background
            """);
        var library = LayoutLibrary.Load(res, "Layout/Main.layout", Kinds());

        // Row is built once through another object's from and once directly, and both ways must
        // give the same structure.
        foreach (var (row, name) in new[] { (library.BuildRoots()[0].FindChild("Row1")!, "Row1"), (library.Instantiate("Row")!, "Row") })
        {
            Assert.Equal(name, row.Name);
            // Base contributed too, but the marker names the template that was asked for, and the
            // next check finds just one marker.
            Assert.Equal("Row", row.GetComponent<TemplateInstance>()!.templateName);
            Assert.Equal([typeof(Transform), typeof(TemplateInstance), typeof(UiPanel), typeof(Holder)], row.Components.Select(c => c.GetType()));
            // active=false is written on Base and carries through Row, which doesn't override it.
            Assert.False(row.activeSelf);
            Assert.Equal(["Background", "A", "B"], row.Children.Select(c => c.Name));
            var (a, b) = (row.FindChild("A")!, row.FindChild("B")!);
            Assert.Same(b, row.GetComponent<Holder>()!.temp_UserData);
            Assert.Same(a.GetComponent<UiLabel>(), row.GetComponent<Holder>()!.caption);
            foreach (var cell in new[] { a, b })
            {
                Assert.Equal("Cell", cell.GetComponent<TemplateInstance>()!.templateName);
                // Cell refers to itself as @/Cell, which must find each cell even though they are
                // named A and B here.
                Assert.Same(cell, cell.GetComponent<Holder>()!.temp_UserData);
            }
            Assert.Equal(new Vector3(0, 10, 0), b.transform.localPosition);
        }
    }

    [Theory]
    [InlineData("Root\n\tChild", "Layout/Main.layout:2: ", "tab")]
    [InlineData("Root\n   Child", "Layout/Main.layout:2: ", "multiple of 2")]
    [InlineData("Root\n    Child", "Layout/Main.layout:2: ", "deeper")]
    [InlineData("Root\n  +lable text=x", "Layout/Main.layout:2: ", "unknown component kind 'lable'")]
    [InlineData("Root\n  +label fontsise=3", "Layout/Main.layout:2: ", "unknown property 'fontsise'")]
    [InlineData("Root\n  +label fontSize=big", "Layout/Main.layout:2: ", "expected int")]
    [InlineData("Root\n  +label alignment=middle", "Layout/Main.layout:2: ", "expected TextAlignment")]
    [InlineData("Root\n  +label color=#12345", "Layout/Main.layout:2: ", "expected Color4")]
    [InlineData("Root\n  +label text=\"open", "Layout/Main.layout:2: ", "not closed")]
    [InlineData("Root\n  +texture mainTexture=x", "Layout/Main.layout:2: ", "cannot set")]
    [InlineData("Root pos=1", "Layout/Main.layout:1: ", "bad value '1' for pos")]
    [InlineData("# note\nRoot colour=red", "Layout/Main.layout:2: ", "unknown attribute 'colour'")]
    [InlineData("Root id=abc", "Layout/Main.layout:1: ", "attribute 'id'")]
    [InlineData("+label text=x", "Layout/Main.layout:1: ", "no object above")]
    [InlineData("template Empty\nRoot", "Layout/Main.layout:1: ", "exactly one object")]
    [InlineData("template Two\n  A\n  B", "Layout/Main.layout:1: ", "exactly one object")]
    [InlineData("template Slot\n  +label", "Layout/Main.layout:2: ", "no object above")]
    [InlineData("Root\n  template Inner\n    A", "Layout/Main.layout:2: ", "top level")]
    [InlineData("template Slot\n  A\ninclude Dup.layout", "Layout/Dup.layout:1: ", "duplicate template 'Slot': first declared at Layout/Main.layout:1")]
    [InlineData("Root\n  include Missing.layout", "Layout/Main.layout:2: ", "'Layout/Missing.layout' not found")]
    [InlineData("Root\n  include Bad/Inner.layout", "Layout/Bad/Inner.layout:2: ", "unknown component kind")]
    [InlineData("include Loop/A.layout", "Layout/Loop/B.layout:2: ", "include cycle")]
    [InlineData("Root\n  Kid\n    +message target=@../Nobody", "Layout/Main.layout:3: ", "'Root' has no child 'Nobody'")]
    [InlineData("Root\n  +message target=@..", "Layout/Main.layout:2: ", "'..' climbs above")]
    [InlineData("Root\n  +progressbar foreground=@.", "Layout/Main.layout:2: ", "has no UiSprite")]
    [InlineData("Root\n  +message target=Root", "Layout/Main.layout:2: ", "expected a reference")]
    [InlineData("Root\n  Slot from=Nope", "Layout/Main.layout:2: ", "unknown template 'Nope'")]
    [InlineData("template T\n  T\n    Kid from=\"Nope\"", "Layout/Main.layout:3: ", "unknown template 'Nope'")]
    [InlineData("Root from=\"\"", "Layout/Main.layout:1: ", "needs a template name")]
    [InlineData("template A\n  A from=A", "Layout/Main.layout:2: ", "template cycle: A -> A")]
    [InlineData("template A\n  A\n    Kid from=B\ntemplate B\n  B from=A", "Layout/Main.layout:5: ", "template cycle: A -> B -> A")]
    [InlineData("template Loop\n  include Cycle.layout", "Layout/Cycle.layout:2: ", "template cycle: Loop -> Loop")]
    [InlineData("Root from=T id=x\ntemplate T\n  T", "Layout/Main.layout:1: ", "attribute 'id'")]
    [InlineData("Root from=T\n  +message target=@Missing\ntemplate T\n  T\n    Present", "Layout/Main.layout:2: ", "'Root' has no child 'Missing'")]
    [InlineData("Root from=T\n  +progressbar foreground=@Present\n  Present\n    +sprite\ntemplate T\n  T\n    Present", "Layout/Main.layout:2: ", "has no UiSprite")]
    public void BadInputFailsTheLoadAtItsLine(string main, string place, string fault)
    {
        // The side files are present in every case, faults included, and matter just to cases
        // whose main text includes them.
        var res = new MemoryResources()
            .Add("Layout/Main.layout", main)
            .Add("Layout/Dup.layout", "template Slot\n  Slot\n")
            .Add("Layout/Bad/Inner.layout", "Obj\n  +lable\n")
            .Add("Layout/Loop/A.layout", "include B.layout\n")
            .Add("Layout/Loop/B.layout", "X\n  include A.layout\n")
            .Add("Layout/Cycle.layout", "X\n  Y from=Loop\n");

        // Nothing is built here, so even a reference to a missing child has to be found by Load.
        var e = Assert.Throws<LayoutException>(() => LayoutLibrary.Load(res, "Layout/Main.layout", Kinds()));

        Assert.StartsWith(place, e.Message);
        Assert.Contains(fault, e.Message);
        // The File and Line properties must agree with the prefix of the message.
        Assert.Equal(place, $"{e.File}:{e.Line}: ");
    }

    [Fact]
    public void KindNamesAreUnique()
    {
        var kinds = ComponentKinds.WithWidgets();
        // WithWidgets already holds "label", so this clash shows that kind names are compared
        // without regard to case.
        Assert.Throws<ArgumentException>(() => kinds.Register<UiLabel>("Label"));
        // The built-in attributes pos and from are reserved, again in any case, so a hook can't
        // replace them.
        Assert.Throws<ArgumentException>(() => kinds.RegisterAttribute("pos", (_, _) => { }));
        Assert.Throws<ArgumentException>(() => kinds.RegisterAttribute("FROM", (_, _) => { }));
    }
}
