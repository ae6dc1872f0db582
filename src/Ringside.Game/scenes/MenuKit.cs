using System.Numerics;
using Ringside.Engine;

namespace Ringside.Game.Scenes;

/// <summary>The building blocks the menu scenes share: canvas, panels, labels and buttons in the house style, on the 1280x720 reference layout.</summary>
public static class MenuKit
{
    public static readonly Vector4 Ink = new(0.05f, 0.05f, 0.07f, 1f);
    public static readonly Vector4 Paper = new(0.96f, 0.95f, 0.9f, 1f);
    public static readonly Vector4 Red = new(0.78f, 0.1f, 0.12f, 1f);
    public static readonly Vector4 Gold = new(0.95f, 0.72f, 0.2f, 1f);
    public static readonly Vector4 Shade = new(0.04f, 0.04f, 0.06f, 0.82f);

    /// <summary>The plate of the option in force on a settings row.</summary>
    public static readonly Vector4 Chosen = new(0.85f, 0.6f, 0.12f, 1f);

    /// <summary>A slider's knob: dim at rest, bright under the pointer, gold while selected or dragged.</summary>
    static readonly ColorBlock KnobTints = new(
        new Vector4(0.8f, 0.8f, 0.8f, 1f),
        new Vector4(1f, 1f, 1f, 1f),
        new Vector4(1f, 0.8f, 0.3f, 1f),
        new Vector4(1f, 0.8f, 0.3f, 1f),
        new Vector4(0.45f, 0.45f, 0.45f, 0.8f));

    /// <summary>Button tints: a red plate that brightens under the pointer and when selected, so the keyboard focus shows.</summary>
    public static readonly ColorBlock ButtonTints = new(
        new Vector4(0.8f, 0.8f, 0.8f, 1f),
        new Vector4(1f, 1f, 1f, 1f),
        new Vector4(0.6f, 0.6f, 0.6f, 1f),
        new Vector4(1.25f, 1.2f, 1f, 1f),
        new Vector4(0.45f, 0.45f, 0.45f, 0.8f));

    /// <summary>An event system and a full-screen canvas.</summary>
    public static (EventSystem Events, GameObject Canvas) Interface(Scene scene, int sortOrder = 0)
    {
        var events = scene.CreateObject("EventSystem").AddComponent<EventSystem>();
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>().SortOrder = sortOrder;
        canvas.AddComponent<RectTransform>().Stretch();
        return (events, canvas);
    }

    /// <summary>An element placed by its top-left corner (reference pixels) with a size.</summary>
    public static GameObject Element(GameObject parent, string name, float x, float y, float width, float height)
    {
        var go = parent.Scene.CreateObject(name, parent);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
        return go;
    }

    /// <summary>An element covering its parent.</summary>
    public static GameObject Cover(GameObject parent, string name, float inset = 0f)
    {
        var go = parent.Scene.CreateObject(name, parent);
        go.AddComponent<RectTransform>().Stretch(inset);
        return go;
    }

    /// <summary>A coloured (optionally pictured) panel covering its parent.</summary>
    public static GameObject Panel(GameObject parent, string name, Vector4 color, Texture? picture = null)
    {
        var go = Cover(parent, name);
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.Sprite = picture;
        return go;
    }

    public static Text Label(GameObject parent, string name, string content, int size, float x, float y, float width, float height,
        TextAlign align = TextAlign.Center, Vector4? color = null)
    {
        var text = Element(parent, name, x, y, width, height).AddComponent<Text>();
        Style(text, content, size, align, color ?? Paper);
        return text;
    }

    /// <summary>A label over the whole of its parent (a button's caption).</summary>
    public static Text Caption(GameObject parent, string content, int size, Vector4? color = null)
    {
        var text = Cover(parent, "Label", 6f).AddComponent<Text>();
        Style(text, content, size, TextAlign.Center, color ?? Paper);
        return text;
    }

    /// <summary>A dark outline around a label's glyphs.</summary>
    public static Outline Outlined(Text text, float distance = 2f)
    {
        var outline = text.GameObject.AddComponent<Outline>();
        outline.EffectColor = new Vector4(0f, 0f, 0f, 0.95f);
        outline.EffectDistance = new Vector2(distance, distance);
        return outline;
    }

    /// <summary>A captioned button; bind its calls on <see cref="Button.OnClick"/>.</summary>
    public static Button Button(GameObject parent, string name, string caption, float x, float y, float width, float height,
        int fontSize = 30, Vector4? plate = null, Texture? picture = null)
    {
        var go = Element(parent, name, x, y, width, height);
        var image = go.AddComponent<Image>();
        image.Color = plate ?? Red;
        image.Sprite = picture;
        var button = go.AddComponent<Button>();
        button.Tints = ButtonTints;
        if (caption.Length > 0) Outlined(Caption(go, caption, fontSize));
        return button;
    }

    /// <summary>
    /// A slider from 0 to 1 filling left to right, with a knob at the end of the fill: drag it, or select it and step it with
    /// left and right. The whole element catches the pointer, the track is the thin bar across its middle.
    /// </summary>
    public static SliderInput Slider(GameObject parent, string name, float x, float y, float width, float height)
    {
        var go = Element(parent, name, x, y, width, height);
        go.AddComponent<Image>().Color = new Vector4(1f, 1f, 1f, 0.001f);
        var track = Element(go, "Track", 0f, height * 0.5f - 7f, width, 14f);
        track.AddComponent<Image>().Color = new Vector4(0.12f, 0.1f, 0.12f, 1f);
        var fill = Cover(track, "Fill");
        fill.AddComponent<Image>().Color = Red;
        var knob = Element(fill, "Knob", 0f, 0f, 30f, 30f);
        var knobRect = knob.GetRequiredComponent<RectTransform>();
        knobRect.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(30f, 30f));
        knobRect.Pivot = new Vector2(0.5f, 0.5f);
        var knobImage = knob.AddComponent<Image>();
        knobImage.Sprite = MenuArt.Disc();
        var slider = go.AddComponent<Engine.Slider>();
        slider.FillRect = fill.GetComponent<RectTransform>();
        slider.Value = 1f;
        var input = go.AddComponent<SliderInput>();
        input.TargetGraphic = knobImage;
        input.Tints = KnobTints;
        return input;
    }

    static void Style(Text text, string content, int size, TextAlign align, Vector4 color)
    {
        text.Content = content;
        text.FontSize = size;
        text.Alignment = align;
        text.Color = color;
        text.RaycastTarget = false;
    }

    /// <summary>The menus' dialog box: a dark red gradient with its title across the top.</summary>
    public static GameObject Box(GameObject parent, string name, string title, Rect area)
    {
        var box = Element(parent, name, area.X, area.Y, area.Width, area.Height);
        box.AddComponent<Image>().Sprite = Gradient(new Vector4(0.2f, 0.08f, 0.09f, 1f), new Vector4(0.06f, 0.04f, 0.05f, 1f), name + " Back");
        Outlined(Label(box, "Title", title, 40, 0f, 20f, area.Width, 60f, color: Gold), 3f);
        return box;
    }

    /// <summary>A vertical gradient, dark at the bottom, for panel backs.</summary>
    public static Texture Gradient(Vector4 top, Vector4 bottom, string name) =>
        Texture.FromFunction(4, 64, (_, y) => Vector4.Lerp(top, bottom, y / 63f), name);
}
