/*
 * Walks the scene tree from the app's root and writes it as indented JSON. The path overload
 * prepares the folder and file, then hands its stream to the other overload, which writes the
 * outer object and calls Node for the root. Node writes one object and calls itself for the
 * children, so the nesting mirrors the scene. What an object lacks is written as null, so that
 * readers meet the same properties at every node.
 */
using System.Text.Json;
using Torvela.Core;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;

namespace Torvela.App;

/// <summary>
/// Writes the UI tree as JSON for outside tools:
/// {"state": …, "root": NODE}, NODE = {"name", "id", "active", "kind", "text", "sprite", "value", "x", "y", "children"};
/// a number that is not finite is written as its text.
/// </summary>
public static class UiDump
{
    public static void Write(GameApp app, string path)
    {
        // The full path is taken first so that a bare name such as ui.json yields the current
        // directory. The folder must exist before File.Create, which replaces an earlier dump.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var stream = File.Create(path);
        Write(app, stream);
    }

    public static void Write(GameApp app, Stream stream)
    {
        // Disposing the writer flushes its buffer but leaves the stream open for its owner. The
        // relaxed encoder keeps Korean text readable instead of escaping it.
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        w.WriteStartObject();
        w.WriteString("state", Main.m_Stage?.GetState().ToString() ?? "NONE");
        w.WritePropertyName("root");
        Node(w, app.Root);
        w.WriteEndObject();
    }

    private static void Node(Utf8JsonWriter w, GameObject o)
    {
        w.WriteStartObject();
        w.WriteString("name", o.Name);
        var id = o.GetComponent<UI_ID>();
        // An ID of -1 counts as none and becomes null, just like a missing UI_ID.
        if (id is not null && id.m_ID != -1) w.WriteNumber("id", id.m_ID); else w.WriteNull("id");
        w.WriteBoolean("active", o.activeInHierarchy);
        var kind = Kind(o);
        if (kind is null) w.WriteNull("kind"); else w.WriteString("kind", kind);
        var label = o.GetComponent<UiLabel>();
        if (label is null) w.WriteNull("text"); else w.WriteString("text", label.text);
        // The renderer's sprite is used only when no UiSprite supplies a name.
        var sprite = o.GetComponent<UiSprite>()?.spriteName ?? o.GetComponent<SpriteRenderer>()?.sprite;
        if (sprite is null) w.WriteNull("sprite"); else w.WriteString("sprite", sprite);
        // The JSON type follows the widget: true or false for a toggle, a number for a bar. A
        // toggle wins if both are present.
        if (o.GetComponent<UiToggle>() is { } toggle) w.WriteBoolean("value", toggle.value);
        else if (o.GetComponent<UiProgressBar>() is { } bar) Number(w, "value", bar.value);
        else w.WriteNull("value");
        var p = o.transform.localPosition;
        Number(w, "x", p.X);
        Number(w, "y", p.Y);
        w.WriteStartArray("children");
        foreach (var c in o.Children) Node(w, c);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    // JSON has no NaN or infinity: such a number is written as its text ("NaN", "Infinity"), so a dump never fails.
    private static void Number(Utf8JsonWriter w, string name, float value)
    {
        if (float.IsFinite(value)) w.WriteNumber(name, value);
        else w.WriteString(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    // The most telling widget on the object names its kind.
    private static string? Kind(GameObject o)
    {
        // The first match wins, so the order matters: an object with both a button and a label is
        // a "button".
        if (o.GetComponent<UiButton>() is not null) return "button";
        if (o.GetComponent<UiToggle>() is not null) return "toggle";
        if (o.GetComponent<UiSlider>() is not null) return "slider";
        if (o.GetComponent<UiScrollBar>() is not null) return "scrollbar";
        if (o.GetComponent<UiProgressBar>() is not null) return "progressbar";
        if (o.GetComponent<UiScrollView>() is not null) return "scrollview";
        if (o.GetComponent<UiGrid>() is not null) return "grid";
        if (o.GetComponent<UiLabel>() is not null) return "label";
        if (o.GetComponent<UiSprite>() is not null) return "sprite";
        if (o.GetComponent<UiTexture>() is not null) return "texture";
        if (o.GetComponent<SpriteRenderer>() is not null) return "spriterenderer";
        if (o.GetComponent<UiPanel>() is not null) return "panel";
        return null;
    }
}
