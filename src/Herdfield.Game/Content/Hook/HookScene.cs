/*
 * Puts the hook match together and wires its parts to each other. Build sets up the camera, light
 * and arena, fills HookGameManager with HookRig's templates, connects the screen's buttons to it,
 * and then gives HookSceneManager the match rules, sounds and video object. The order matters
 * where one step uses another's result: the hook comes before the fighters, and the manager and
 * screen before the click handlers.
 */
using System.Numerics;
using Herdfield.Engine.Audio;
using Herdfield.Engine.Physics;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;
using Herdfield.Engine;
using Herdfield.Game.Hook;

namespace Herdfield.Game.Content.Hook;

/// <summary>
/// The hook arena "scene67": ten fighters in two teams of five on either side of a stream, the
/// match manager, the template holder, the wide camera and the screen.
/// </summary>
public static class HookScene
{
    public const string Name = "scene67";
    public const float MatchLength = 90f;
    public const int Players = 10;
    public const float CameraPitch = 55f;
    /// <summary>The camera stands close for the models' detail; the view box reaches far behind it.</summary>
    public const float CameraDistance = 30f;

    /// <summary>
    /// For a pitch of 55° and a distance of 30 this is about (0, 24.6, −17.2): up and back along
    /// the line of sight. Added to a ground point, it puts that point in the middle of the view.
    /// </summary>
    public static Vector3 CameraOffset => -Vector3.Transform(Vector3.UnitZ, MathX.Euler(CameraPitch, 0f, 0f)) * CameraDistance;

    public static void Build(GameRuntime rt)
    {
        Camera(rt);
        HookArena.Build(rt);

        var hook = HookRig.Hook(rt);
        var gmObject = rt.CreateObject("GameManager");
        var gm = gmObject.AddComponent<HookGameManager>();
        gm.HookAim = HookRig.Aim(rt);
        gm.Crown = HookRig.Crown(rt);
        gm.DeathPlayerPoint = HookRig.DeathMarker(rt);
        gm.playerCircle = HookRig.PlayerCircle(rt);
        gm.Effects = HookRig.Effects(rt);
        gm.Skins = HookRig.Fighters(rt, hook);

        var screen = HookHud.Build(rt);
        screen.Restart.Clicked += gm.ButtonRestart;
        screen.Menu.Clicked += gm.ButtonMenu;
        MatchHud.Stick(rt);

        var managerObject = rt.CreateObject("SceneManager");
        var manager = managerObject.AddComponent<HookSceneManager>();
        manager.gameTimer = MatchLength;
        manager.totalPlayers = Players;
        manager.clip_Success = ContentLibrary.Clip("wohoo");
        manager.clip_failed = ContentLibrary.Clip("ouch");
        manager.videoAds = screen.VideoAds;
        managerObject.AddComponent<AudioSource>();
        SceneMusic.Add(rt);

        // Counted once the arena and managers exist, so the reserve covers them, with 64 to spare
        // for later objects.
        rt.Physics.Reserve(rt.Objects.Count + 64);
        PauseScreen.Build(rt, restartScene: Name);
    }

    /// <summary>
    /// This method's name hides the engine's Camera class here, hence the longer type name below.
    /// </summary>
    private static void Camera(GameRuntime rt)
    {
        var cam = rt.CreateObject("Main Camera");
        cam.Tag = Engine.Rendering.Camera.MainTag;
        var look = MathX.Euler(CameraPitch, 0f, 0f);
        // Centres the first view on the ground at z 4.
        var start = new Vector3(0f, 0f, 4f) + CameraOffset;
        cam.Transform.SetPositionAndRotation(start, look);
        var c = cam.AddComponent<Engine.Rendering.Camera>();
        c.Orthographic = true;
        c.OrthographicSize = 60f;
        // The view is orthographic, so distance does not change size, and a negative near plane
        // keeps things behind the close-standing camera in the picture.
        c.Near = -200f;
        c.Far = 300f;
        var follow = cam.AddComponent<HookCameraMovement>();
        follow.speed = 3f;
        // The extra 20 shifts the view toward +z, side 2's ground, compared with centring on the
        // followed point.
        follow.vectorCorrection = CameraOffset + new Vector3(0f, 0f, 20f);
        follow.view = 60f;

        var sky = rt.CreateObject("Sky").AddComponent<Sky>();
        sky.Colour = new Color(0.49f, 0.75f, 0.96f);
        sky.FogStart = 400f;
        sky.FogEnd = 800f;
        var sun = rt.CreateObject("Sun");
        sun.Transform.Rotation = MathX.Euler(55f, -35f, 0f);
        sun.AddComponent<DirectionalLight>();
    }
}
