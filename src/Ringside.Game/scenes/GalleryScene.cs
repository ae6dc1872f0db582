using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Content;

namespace Ringside.Game.Scenes;

/// <summary>The fighter gallery: the nine fighters side by side with their names, every clip to play on all of them, and every attack's extreme pose to hold.</summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    /// <summary>Metres between neighbouring fighters; with the camera below, one column of the reference layout each.</summary>
    public const float Spacing = 1.15f;

    /// <summary>Which way the fighters face: towards the camera and turned to the right, so strikes read in three-quarter view.</summary>
    public static readonly Quaternion Facing = Mathx.Euler(0f, 140f, 0f);

    public static void Build(Scene scene)
    {
        var settings = scene.RenderSettings;
        settings.AmbientColor = new Vector4(0.34f, 0.34f, 0.4f, 1f);

        var camera = scene.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 1.45f, -8f);
        camera.Transform.LookAt(new Vector3(0f, 1.05f, 0f));
        camera.AddComponent<Camera>().FieldOfView = 40f;
        Light(scene, "Key Light", Mathx.Euler(45f, 30f, 0f), new Vector4(1f, 0.95f, 0.88f, 1f), 0.95f);
        Light(scene, "Fill Light", Mathx.Euler(25f, -150f, 0f), new Vector4(0.55f, 0.65f, 0.95f, 1f), 0.35f);

        var floor = scene.CreateObject("Floor");
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.Mesh = Mesh.Plane(16f, 8f, 1, 4f);
        floorRenderer.Material = new Material("Canvas", new Vector4(0.72f, 0.7f, 0.66f, 1f));
        floorRenderer.Static = true;

        var controller = GalleryController();
        var animators = new Animator[Core.Roster.Count];
        var slots = new Vector3[Core.Roster.Count];
        for (int i = 0; i < Core.Roster.Count; i++)
        {
            // From the camera's 8 m they show their light meshes, as the fight camera does: the skin's bending is checked as it is fought.
            var body = FighterBodies.Build(scene, i, controller: controller);
            slots[i] = new Vector3((i - 4) * Spacing, 0f, 0f);
            body.Transform.SetPositionAndRotation(slots[i], Facing);
            body.AddComponent<GalleryEvents>().Speaks = i == 0;
            animators[i] = body.GetRequiredComponent<Animator>();
        }

        var canvasObject = scene.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<RectTransform>().Stretch();
        for (int i = 0; i < Core.Roster.Count; i++)
        {
            var name = Core.Roster.SelectionName(i);
            Label(scene, canvasObject, name, new Vector2(1280f / Core.Roster.Count * (i + 0.5f), 540f), new Vector2(140f, 40f), 22, name);
        }
        var clipLabel = Label(scene, canvasObject, "Clip Name", new Vector2(640f, 40f), new Vector2(1200f, 50f), 34, "");
        var eventLabel = Label(scene, canvasObject, "Event Line", new Vector2(640f, 86f), new Vector2(1200f, 36f), 22, "");

        var gallery = scene.CreateObject("Gallery").AddComponent<ClipGallery>();
        gallery.Animators = animators;
        gallery.Slots = slots;
        gallery.ClipLabel = clipLabel;
        gallery.EventLine = eventLabel;
        foreach (var a in animators) a.GetRequiredComponent<GalleryEvents>().Line = eventLabel;
    }

    /// <summary>One state per clip, named as the clip; each one-shot clip goes back to the guard when it ends.</summary>
    public static AnimatorController GalleryController()
    {
        var c = FighterControllers.Fighter();
        var sm = c.Layers[0].StateMachine;
        var locomotion = sm.FindState("Locomotion") ?? throw new InvalidOperationException("The fighters' controller has no Locomotion state.");
        foreach (var clip in FighterClips.Shared.All)
        {
            if (sm.FindState(clip.Name) != null) continue;
            var state = sm.AddState(clip.Name, clip);
            if (!clip.Loop) state.AddTransition(locomotion, 0.2f).WithExitTime(1f);
        }
        return c;
    }

    static void Light(Scene scene, string name, Quaternion rotation, Vector4 color, float intensity)
    {
        var go = scene.CreateObject(name);
        go.Transform.Rotation = rotation;
        var light = go.AddComponent<Light>();
        light.Color = color;
        light.Intensity = intensity;
    }

    static Text Label(Scene scene, GameObject canvas, string name, Vector2 centre, Vector2 size, int fontSize, string content)
    {
        var go = scene.CreateObject(name, canvas);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, centre - size / 2f, size);
        var text = go.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Alignment = TextAlign.Center;
        text.Color = new Vector4(0.97f, 0.97f, 0.95f, 1f);
        text.RaycastTarget = false;
        var outline = go.AddComponent<Outline>();
        outline.EffectColor = new Vector4(0f, 0f, 0f, 0.85f);
        outline.EffectDistance = new Vector2(2f, 2f);
        return text;
    }
}

/// <summary>Picks a clip with the left and right arrows and plays it on every fighter of the gallery with space; up and down hold each attack at its impact.</summary>
public sealed class ClipGallery : Behaviour
{
    public Animator[] Animators = null!;
    public Vector3[] Slots = null!;
    public Text ClipLabel = null!;
    public Text EventLine = null!;

    /// <summary>Index into the clips; the gallery opens on the first attack.</summary>
    public int Selected = FirstAttack();

    /// <summary>Index into the attacks whose impact every fighter holds, or -1 while clips play.</summary>
    public int Held = -1;

    string[] names = null!;
    string[] captions = null!;
    string[] poseCaptions = null!;

    protected override void Start()
    {
        var clips = FighterClips.Shared.All;
        names = new string[clips.Count];
        captions = new string[clips.Count];
        for (int i = 0; i < clips.Count; i++)
        {
            names[i] = clips[i].Name;
            captions[i] = $"{clips[i].Name}   ({i + 1}/{clips.Count}, {clips[i].Length:0.00} s)   left/right: clip   space: play";
        }
        var attacks = MoveTable.Attacks;
        poseCaptions = new string[attacks.Length];
        for (int i = 0; i < attacks.Length; i++)
            poseCaptions[i] = $"{attacks[i].Name} at impact   ({i + 1}/{attacks.Length})   up/down: attack   space: play clip";
        ClipLabel.Content = captions[Selected];
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.LeftArrow)) Select(Selected - 1);
        if (Input.GetKeyDown(Key.RightArrow)) Select(Selected + 1);
        if (Input.GetKeyDown(Key.Space)) PlaySelected();
        if (Input.GetKeyDown(Key.UpArrow)) Hold(Held + 1);
        if (Input.GetKeyDown(Key.DownArrow)) Hold(Held - 1);
    }

    /// <summary>Every fighter back on its mark, frozen where attack <paramref name="attack"/> lands: the limbs at full stretch or bend.</summary>
    public void Hold(int attack)
    {
        var attacks = MoveTable.Attacks;
        Held = (attack + attacks.Length) % attacks.Length;
        var move = attacks[Held];
        ClipLabel.Content = poseCaptions[Held];
        EventLine.Content = "";
        for (int i = 0; i < Animators.Length; i++)
        {
            Animators[i].Transform.SetPositionAndRotation(Slots[i], GalleryScene.Facing);
            Animators[i].Speed = 0f;
            Animators[i].Play(move.Name, 0, move.Impact / move.Length);
        }
    }

    void Select(int index)
    {
        Selected = (index + names.Length) % names.Length;
        ClipLabel.Content = captions[Selected];
    }

    /// <summary>Every fighter back on its mark, then the clip from its start.</summary>
    public void PlaySelected()
    {
        EventLine.Content = "";
        ClipLabel.Content = captions[Selected];
        Held = -1;
        for (int i = 0; i < Animators.Length; i++)
        {
            Animators[i].Speed = 1f;
            Animators[i].Transform.SetPositionAndRotation(Slots[i], GalleryScene.Facing);
            Animators[i].Play(names[Selected]);
        }
    }

    static int FirstAttack()
    {
        var clips = FighterClips.Shared.All;
        for (int i = 0; i < clips.Count; i++) if (clips[i].Name == MoveTable.Attacks[0].Name) return i;
        return 0;
    }
}

/// <summary>Receives the clips' events in the gallery: the first fighter shows them on the event line and plays their sounds.</summary>
public sealed class GalleryEvents : Behaviour
{
    public bool Speaks;
    public Text Line = null!;

    GameSounds Sounds => GameSounds.For(World.Cache);

    public void SetDamage(float damage) => Show($"SetDamage({damage:0.0})", null);
    public void HitReact(int hitId) => Show($"HitReact({hitId})", Sounds.Hits[hitId % Sounds.Hits.Length]);
    public void SwishSFX() => Show("SwishSFX", Sounds.Swish);
    public void SwashSFX() => Show("SwashSFX", Sounds.Swash);
    public void GetUpSFX() => Show("GetUpSFX", Sounds.GetUp);
    public void PainSFX1() => Show("PainSFX1", Sounds.Pains[0]);
    public void PainSFX2() => Show("PainSFX2", Sounds.Pains[1]);
    public void PainSFX3() => Show("PainSFX3", Sounds.Pains[2]);

    void Show(string call, AudioClip? sound)
    {
        if (!Speaks) return;
        Line.Content = Line.Content.Length > 0 ? Line.Content + "  >  " + call : call;
        if (sound != null) AudioSystem.PlayClipAtPoint(World, sound, Transform.Position, 0.8f);
    }
}
