using System.Numerics;

namespace Herdfield.Engine.Rendering;

/// <summary>
/// Triangles with a colour per vertex, in the object's local space. Front faces wind clockwise seen
/// from outside. Meshes are shared: every renderer that shows the same mesh points at one instance,
/// which lets the window draw them together.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _positions = Array.Empty<Vector3>();

    public Mesh(string name = "mesh") => Name = name;

    public string Name { get; set; }

    public Vector3[] Positions
    {
        get => _positions;
        set
        {
            _positions = value;
            MarkChanged();
        }
    }

    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();

    /// <summary>One colour per vertex; multiplied with the material's colour. Empty means white.</summary>
    public Color[] Colours { get; set; } = Array.Empty<Color>();

    /// <summary>Texture coordinates per vertex, (0, 0) at the top left of the texture. Empty when untextured.</summary>
    public Vector2[] TexCoords { get; set; } = Array.Empty<Vector2>();

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Indices { get; set; } = Array.Empty<int>();

    public Bounds LocalBounds { get; private set; }

    public int VertexCount => _positions.Length;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>A simpler stand-in drawn beyond <see cref="LodDistance"/> from the camera, if any.</summary>
    public Mesh? Lod
    {
        get => _lod;
        set
        {
            _lod = value;
            RenderWorld.ShapesEdited();
        }
    }

    public float LodDistance
    {
        get => _lodDistance;
        set
        {
            _lodDistance = value;
            RenderWorld.ShapesEdited();
        }
    }

    private Mesh? _lod;
    private float _lodDistance = 40f;

    /// <summary>
    /// A model of the same parts with fewer triangles, drawn from <see cref="MidDistance"/> out to
    /// <see cref="LodDistance"/>, if any; it leaves the far stand-in as it is.
    /// </summary>
    public Mesh? Mid { get; set; }

    public float MidDistance { get; set; } = 20f;

    /// <summary>
    /// Beyond <see cref="LodDistance"/> the stand-in is drawn as a picture of itself turned to the
    /// camera, taken beforehand from the angle it is seen at: a whole model (legs and all) for the
    /// price of one square. Suits small models seen from afar; the stand-in may be as detailed as
    /// the near model, since only its picture is drawn.
    /// </summary>
    public bool LodFacesCamera { get; set; }

    /// <summary>Bumped by <see cref="MarkChanged"/> so the window uploads the mesh again.</summary>
    public int Version { get; private set; }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        RenderWorld.ShapesEdited();
        if (_positions.Length == 0)
        {
            LocalBounds = default;
            return;
        }
        var min = _positions[0];
        var max = _positions[0];
        for (int i = 1; i < _positions.Length; i++)
        {
            min = Vector3.Min(min, _positions[i]);
            max = Vector3.Max(max, _positions[i]);
        }
        LocalBounds = Bounds.FromMinMax(min, max);
    }

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";
}
