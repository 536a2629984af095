using System.Text.Json;
using Velloria.Engine.Ui;

namespace Velloria.Engine.Gui;

/// <summary>
/// The looks of the immediate-mode GUI's elements. <see cref="Parse"/> reads a skin from JSON: an object
/// per style ("window", "title", "button", "toggle", "label", "textArea", "scrollView", "thumb") with any
/// of "normal", "hover", "active", "on", "border", "text" (colours as "#rrggbb" or "#rrggbbaa"),
/// "fontSize", "padding", "align" ("left", "center", "right"); what a skin leaves out keeps the default.
/// </summary>
public sealed class GuiSkin
{
    public GuiStyle Window = new()
    {
        Normal = Rgba(0x1f, 0x22, 0x28, 0xf0), Border = Rgba(0x5a, 0x60, 0x6c), Padding = 6f,
    };

    public GuiStyle Title = new()
    {
        Normal = Rgba(0x33, 0x38, 0x42), TextColor = Rgba(0xf0, 0xf0, 0xf0), FontSize = 16f, Align = TextAlign.Center,
    };

    public GuiStyle Button = new()
    {
        Normal = Rgba(0x45, 0x4b, 0x57), Hover = Rgba(0x55, 0x5c, 0x6a), Active = Rgba(0x2c, 0x30, 0x38),
        Border = Rgba(0x70, 0x77, 0x85), TextColor = Rgba(0xf5, 0xf5, 0xf5), FontSize = 18f, Align = TextAlign.Center,
    };

    public GuiStyle Toggle = new()
    {
        Normal = Rgba(0x2c, 0x30, 0x38), Hover = Rgba(0x3a, 0x3f, 0x4a), On = Rgba(0x4c, 0xa3, 0x6b),
        Border = Rgba(0x8a, 0x90, 0x9c), TextColor = Rgba(0xe8, 0xe8, 0xe8), FontSize = 14f, Padding = 2f,
    };

    public GuiStyle Label = new() { TextColor = Rgba(0xe0, 0xe0, 0xe0), FontSize = 14f, Padding = 2f };

    public GuiStyle TextArea = new()
    {
        Normal = Rgba(0x15, 0x17, 0x1b), Border = Rgba(0x4a, 0x50, 0x5c), TextColor = Rgba(0xe0, 0xe0, 0xe0),
        FontSize = 14f, VAlign = TextVAlign.Top,
    };

    public GuiStyle ScrollView = new() { Normal = Rgba(0x18, 0x1a, 0x1f), Border = Rgba(0x4a, 0x50, 0x5c) };

    /// <summary>The scroll bar's thumb (its normal colour) and track (its border colour).</summary>
    public GuiStyle Thumb = new() { Normal = Rgba(0x80, 0x88, 0x96, 0xc0), Border = Rgba(0x30, 0x34, 0x3c) };

    /// <summary>Height of a window's title bar, in GUI units.</summary>
    public float TitleHeight = 26f;

    /// <summary>Room between neighbouring laid-out elements.</summary>
    public float Spacing = 4f;

    /// <summary>Width of a scroll view's bar.</summary>
    public float ScrollBarWidth = 8f;

    /// <summary>Reads a skin; throws <see cref="FormatException"/> for text that is not such a skin.</summary>
    public static GuiSkin Parse(string json)
    {
        var skin = new GuiSkin();
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("A GUI skin is a JSON object.");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "titleHeight": skin.TitleHeight = p.Value.GetSingle(); break;
                    case "spacing": skin.Spacing = p.Value.GetSingle(); break;
                    case "scrollBarWidth": skin.ScrollBarWidth = p.Value.GetSingle(); break;
                    default: Read(skin.StyleNamed(p.Name), p.Value); break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            throw new FormatException("Not a GUI skin: " + e.Message, e);
        }

        return skin;
    }

    private GuiStyle StyleNamed(string name) => name switch
    {
        "window" => Window,
        "title" => Title,
        "button" => Button,
        "toggle" => Toggle,
        "label" => Label,
        "textArea" => TextArea,
        "scrollView" => ScrollView,
        "thumb" => Thumb,
        _ => throw new FormatException("Unknown GUI style: " + name),
    };

    private static void Read(GuiStyle style, JsonElement e)
    {
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "normal": style.Normal = ColorOf(p.Value); break;
                case "hover": style.Hover = ColorOf(p.Value); break;
                case "active": style.Active = ColorOf(p.Value); break;
                case "on": style.On = ColorOf(p.Value); break;
                case "border": style.Border = ColorOf(p.Value); break;
                case "text": style.TextColor = ColorOf(p.Value); break;
                case "fontSize": style.FontSize = p.Value.GetSingle(); break;
                case "padding": style.Padding = p.Value.GetSingle(); break;
                case "align":
                    style.Align = p.Value.GetString() switch
                    {
                        "left" => TextAlign.Left,
                        "center" => TextAlign.Center,
                        "right" => TextAlign.Right,
                        var other => throw new FormatException("Unknown alignment: " + other),
                    };
                    break;
                default: throw new FormatException("Unknown GUI style property: " + p.Name);
            }
        }
    }

    private static Color ColorOf(JsonElement e) =>
        Color.TryParseHex(e.GetString(), out var c) ? c : throw new FormatException("Not a colour: " + e.GetRawText());

    private static Color Rgba(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}
