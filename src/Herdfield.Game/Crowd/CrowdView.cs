using System.Numerics;
using Herdfield.Engine.Audio;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Physics;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.UI;

namespace Herdfield.Game.Crowd;

/// <summary>The few visual, audio and physics touches the crowd code makes on scene objects, in one place.</summary>
internal static class CrowdView
{
    /// <summary>How the names of palette textures begin: the parts a skin repaints.</summary>
    public const string PalettePrefix = "palette:";

    /// <summary>Gives every palette-painted renderer of a model the material (a pet dressed in its leader's skin).</summary>
    public static void Dress(SceneObject model, Material skin)
    {
        var list = new List<MeshRenderer>();
        model.GetComponentsInChildren(list);
        foreach (var r in list)
            if (r.Material?.Texture != null && r.Material.Texture.Name.StartsWith(PalettePrefix, StringComparison.Ordinal))
                r.Material = skin;
    }

    /// <summary>Writes the text of a 3D text or a screen text on the object; nothing when it has neither.</summary>
    public static void SetText(SceneObject? o, string text)
    {
        if (o == null) return;
        var mesh = o.GetComponent<TextMesh>();
        if (mesh != null)
        {
            mesh.Text = text;
            return;
        }
        var ui = o.GetComponent<UIText>();
        if (ui != null) ui.Text = text;
    }

    public static string? GetText(SceneObject? o)
    {
        if (o == null) return null;
        return o.GetComponent<TextMesh>()?.Text ?? o.GetComponent<UIText>()?.Text;
    }

    public static void SetTextColor(SceneObject? o, Color color)
    {
        if (o == null) return;
        var mesh = o.GetComponent<TextMesh>();
        if (mesh != null)
        {
            mesh.Colour = color;
            return;
        }
        var ui = o.GetComponent<UIText>();
        if (ui != null) ui.Colour = color;
    }

    /// <summary>Colours the object's sprite; a plain mesh gets a material of its own in that colour.</summary>
    public static void SetSpriteColor(SceneObject? o, Color color)
    {
        if (o == null) return;
        var sprite = o.GetComponent<SpriteRenderer>();
        if (sprite != null)
        {
            sprite.Colour = color;
            return;
        }
        var image = o.GetComponent<Image>();
        if (image != null)
        {
            image.Colour = color;
            return;
        }
        var mesh = o.GetComponent<MeshRenderer>();
        if (mesh != null)
        {
            mesh.Material = mesh.Material == null ? new Material(color) : mesh.Material.Clone();
            mesh.Material.Colour = color;
        }
    }

    /// <summary>Shows the sprite on the object's sprite renderer; null shows nothing.</summary>
    public static void SetSprite(SceneObject? o, Sprite? sprite)
    {
        if (o == null) return;
        var r = o.GetComponent<SpriteRenderer>();
        if (r == null) return;
        r.Sprite = sprite;
        r.Visible = sprite != null;
    }

    /// <summary>The shown share of a gauge: a filled image, or a ring of segments shown in order.</summary>
    public static void SetFill(SceneObject? o, float fill)
    {
        if (o == null) return;
        var image = o.GetComponent<Image>();
        if (image != null)
        {
            image.FillAmount = fill;
            return;
        }
        var t = o.Transform;
        int n = t.ChildCount;
        int shown = (int)MathF.Ceiling(Math.Clamp(fill, 0f, 1f) * n - 1e-4f);
        for (int i = 0; i < n; i++)
        {
            var r = t.GetChild(i).Object.GetComponent<Renderer>();
            if (r != null) r.Visible = i < shown;
        }
    }

    /// <summary>Stops drawing every text on the object and under it; the rest stays shown.</summary>
    public static void HideTexts(SceneObject? o)
    {
        if (o == null) return;
        var texts = new List<TextMesh>();
        o.GetComponentsInChildren(texts);
        foreach (var t in texts) t.Visible = false;
    }

    /// <summary>Plays the object's audio source from the start, at the pitch when one is given.</summary>
    public static void Play(SceneObject? o, float pitch = -1f)
    {
        var source = o?.GetComponent<AudioSource>();
        if (source == null) return;
        if (pitch > 0f) source.Pitch = pitch;
        source.Play();
    }

    public static void Stop(SceneObject? o) => o?.GetComponent<AudioSource>()?.Stop();

    public static void SetMasterVolume(GameRuntime runtime, float volume) => AudioMixer.Of(runtime).MasterVolume = volume;

    public static void SetMass(SceneObject o, float mass)
    {
        var body = o.GetComponent<RigidBody>();
        if (body != null) body.Mass = mass;
    }

    /// <summary>Plays the object's particle burst again from the start (a shared effect moved to a new place).</summary>
    public static void Replay(SceneObject o) => o.GetComponent<ParticleBurst>()?.Play();

    /// <summary>Arms the object's effect parking: it is parked far away after the delay.</summary>
    public static void ArmParking(SceneObject o, float delay) => o.GetComponent<GoAwayCoordinate999>()?.GoActive(delay);

    public static SceneObject? MainCamera(GameRuntime runtime) => Camera.Main(runtime)?.Object;

    /// <summary>The in-world button (tagged "Button") under the pointer, cast from the main camera.</summary>
    public static SceneObject? ButtonUnderPointer(GameRuntime runtime, Vector2 pointer, float maxDistance)
    {
        var cam = Camera.Main(runtime);
        if (cam == null) return null;
        var ray = cam.ScreenPointToRay(pointer);
        if (!runtime.Physics.Raycast(ray.Origin, ray.Direction, maxDistance, out var hit)) return null;
        var o = hit.Collider.Object;
        return o.Tag == "Button" ? o : null;
    }

    /// <summary>
    /// How far the joystick's knob is pulled from its base, as x right and y up: on the screen for a
    /// screen stick, in the world otherwise.
    /// </summary>
    public static Vector2 StickOffset(SceneObject stickBase, SceneObject knob)
    {
        var b = stickBase.GetComponent<RectTransform>();
        var k = knob.GetComponent<RectTransform>();
        if (b != null && k != null)
        {
            // A hidden stick is not pulled; a knob inside its base is pulled by its own offset.
            if (!stickBase.IsActiveInHierarchy) return Vector2.Zero;
            if (ReferenceEquals(knob.Transform.Parent, stickBase.Transform)) return k.AnchoredPosition;
            var d = k.ScreenCenter - b.ScreenCenter;
            return new Vector2(d.X, -d.Y);
        }
        var w = knob.Transform.Position - stickBase.Transform.Position;
        return new Vector2(w.X, w.Y);
    }
}
