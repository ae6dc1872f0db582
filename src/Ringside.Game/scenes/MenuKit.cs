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
    public static GameObject Panel(GameObject parent, string name, Vector4 color, Texture picture = null)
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
        int fontSize = 30, Vector4? plate = null, Texture picture = null)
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

    static void Style(Text text, string content, int size, TextAlign align, Vector4 color)
    {
        text.Content = content;
        text.FontSize = size;
        text.Alignment = align;
        text.Color = color;
        text.RaycastTarget = false;
    }

    /// <summary>A vertical gradient, dark at the bottom, for panel backs.</summary>
    /// <summary>The sound switch and the three quality buttons, bound to the same-named operations of <paramref name="target"/>; returns the sound-on button.</summary>
    public static Button SoundAndQualityRows(GameObject box, Component target, float top)
    {
        Label(box, "Sound Label", "SOUND", 28, 40f, top, 200f, 50f, TextAlign.Left);
        var on = Button(box, "Sound On Button", "ON", 240f, top, 160f, 54f, 26);
        on.OnClick.Add(target, "SoundOn");
        Button(box, "Sound Off Button", "OFF", 420f, top, 160f, 54f, 26).OnClick.Add(target, "SoundOff");
        Label(box, "Quality Label", "QUALITY", 28, 40f, top + 90f, 200f, 50f, TextAlign.Left);
        Button(box, "Low Quality Button", "LOW", 40f, top + 150f, 170f, 54f, 26).OnClick.Add(target, "LowQuality");
        Button(box, "Medium Quality Button", "MEDIUM", 225f, top + 150f, 170f, 54f, 26).OnClick.Add(target, "MediumQuality");
        Button(box, "High Quality Button", "HIGH", 410f, top + 150f, 170f, 54f, 26).OnClick.Add(target, "HighQuality");
        return on;
    }

    public static Texture Gradient(Vector4 top, Vector4 bottom, string name) =>
        Texture.FromFunction(4, 64, (_, y) => Vector4.Lerp(top, bottom, y / 63f), name);
}
