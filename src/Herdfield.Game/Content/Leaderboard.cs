using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;
using Herdfield.Game.Content.Models;
using Herdfield.Game.Crowd;

namespace Herdfield.Game.Content;

/// <summary>
/// The match's board in the top left corner of the screen: ten rows of colour badge, count and name,
/// ranked by the board itself, and the crown that rides on the leader in first place.
/// </summary>
public static class Leaderboard
{
    /// <summary>Board units per camera-space unit; rows are 0.5 board units apart. Drawn low in the order, under the panels.</summary>
    private const float Scale = 0.36f;

    /// <summary>Screen pixels per board unit where the board sits.</summary>
    private static readonly float BoardPixels = HudKit.PixelsPerUnit(4f) * Scale;

    /// <summary>
    /// Builds the board under the camera for the ten leaders, the player's first (its row is
    /// "numHero"), and the crown.
    /// </summary>
    public static SceneObject Build(GameRuntime rt, Transform camera, IReadOnlyList<SceneObject> leaders)
    {
        var board = rt.CreateObject("board", camera);
        board.Transform.LocalScale = new Vector3(Scale);
        var anchor = board.AddComponent<ScreenAnchor>();
        // A margin in from the corner; the first row's badge is the board's origin.
        anchor.Viewport = new Vector2(0.05f, 0.1f);
        anchor.Depth = 4f;
        var rank = board.AddComponent<guiRankSystem>();

        var backing = rt.CreateObject("boardBack", board.Transform);
        backing.Transform.LocalPosition = new Vector3(1.55f, -2.25f, 0.05f);
        var back = backing.AddComponent<SpriteRenderer>();
        back.Size = new Vector2(4.3f, 5.5f);
        back.Sprite = Sprites.SpriteLibrary.Baked("panelDark", back.Size, BoardPixels);
        back.Colour = new Color(0.08f, 0.12f, 0.1f, 0.45f);
        back.SortingOrder = 1;

        int n = Math.Min(leaders.Count, guiRankSystem.Slots);
        for (int i = 0; i < n; i++)
        {
            var leader = leaders[i];
            bool player = leader.Name == "Hero";
            var row = rt.CreateObject(player ? "numHero" : "num" + leader.Name, board.Transform);
            row.Transform.LocalPosition = new Vector3(0f, -0.5f * i, 0f);

            var badge = rt.CreateObject("bgCount", row.Transform);
            var sprite = badge.AddComponent<SpriteRenderer>();
            sprite.Size = new Vector2(0.95f, 0.42f);
            sprite.Sprite = Sprites.SpriteLibrary.Baked("pill", sprite.Size, BoardPixels);
            sprite.SortingOrder = 2;

            var count = rt.CreateObject("count", row.Transform);
            count.Transform.LocalPosition = new Vector3(0f, 0f, -0.01f);
            var countText = count.AddComponent<TextMesh>();
            countText.Text = "0";
            countText.Size = 0.3f;
            countText.Bold = true;
            countText.FacesCamera = false;
            countText.SortingOrder = 3;

            var name = rt.CreateObject("name", row.Transform);
            name.Transform.LocalPosition = new Vector3(0.6f, 0f, -0.01f);
            var nameText = name.AddComponent<TextMesh>();
            nameText.Size = 0.3f;
            nameText.Alignment = TextAlignment.Left;
            // The player's own row stands out.
            nameText.Colour = player ? new Color(1f, 0.86f, 0.25f) : Color.White;
            nameText.Bold = player;
            nameText.FacesCamera = false;
            nameText.SortingOrder = 3;

            rank.units[i] = leader;
            rank.unitsGUI[i] = row;
        }

        rank.crown = Crown(rt);
        var look = board.AddComponent<BoardLook>();
        look.backing = back;
        look.pixelsPerUnit = BoardPixels;
        return board;
    }

    private static SceneObject Crown(GameRuntime rt)
    {
        var crown = rt.CreateObject("crown");
        crown.Transform.Position = new Vector3(0f, -50f, 0f);
        var lib = ContentLibrary.Of(rt);
        var model = ModelFactory.Prop(rt, PropCatalog.Find("crown")!, lib.PropMaterial, crown.Transform);
        // Above the count box that floats 2 units over the leader.
        model.Transform.LocalPosition = new Vector3(0f, 3.05f, 0f);
        model.Transform.LocalScale = new Vector3(1.4f);
        return crown;
    }
}
