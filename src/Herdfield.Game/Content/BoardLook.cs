using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;
using Herdfield.Game.Crowd;

namespace Herdfield.Game.Content;

/// <summary>
/// The board's look around its ranking: hidden until the first refresh has written names and counts,
/// and its backing as tall as the rows still on it.
/// </summary>
public sealed class BoardLook : Component
{
    /// <summary>Board units from one row to the next, and from the first row up to the backing's top.</summary>
    public const float RowStep = 0.5f;
    private const float TopMargin = 0.5f;

    public SpriteRenderer? backing;
    /// <summary>Screen pixels per board unit: the backing is painted for each height it takes.</summary>
    public float pixelsPerUnit = 56f;

    private readonly List<Renderer> _renderers = new();
    private guiRankSystem? _rank;
    private bool _shown = true;
    private int _rows = -1;

    // The backing painted for each number of rows, made at the start so a shrinking board makes nothing mid-match.
    private Sprite?[] _backs = [];

    protected override void OnStart()
    {
        _rank = GetComponent<guiRankSystem>();
        Object.GetComponentsInChildren(_renderers);
        if (backing == null || _rank == null) return;
        _backs = new Sprite?[_rank.unitsGUI.Length + 1];
        for (int rows = 1; rows < _backs.Length; rows++)
            _backs[rows] = Sprites.SpriteLibrary.Baked("panelDark", new Vector2(backing.Size.X, Height(rows)), pixelsPerUnit);
    }

    private static float Height(int rows) => RowStep * rows + TopMargin;

    protected override void OnLateFrame()
    {
        if (_rank == null) return;
        bool shown = _rank.colSet;
        if (shown != _shown)
        {
            _shown = shown;
            foreach (var r in _renderers)
                if (r.Exists) r.Visible = shown;
        }

        int rows = 0;
        foreach (var row in _rank.unitsGUI)
            if (row != null && row.Exists) rows++;
        if (rows == _rows || backing == null) return;
        _rows = rows;
        float height = Height(rows);
        backing.Size = new Vector2(backing.Size.X, height);
        if ((uint)rows < (uint)_backs.Length && _backs[rows] != null) backing.Sprite = _backs[rows];
        var at = backing.Transform.LocalPosition;
        backing.Transform.LocalPosition = new Vector3(at.X, TopMargin - height * 0.5f, at.Z);
        backing.Visible = _shown && rows > 0;
    }
}
