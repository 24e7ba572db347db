using System.Numerics;
using Herdfield.Engine.Objects;

namespace Herdfield.Game.Crowd;

/// <summary>
/// The match's board: ranks the ten leaders by crowd size about once a second, writes each row's
/// place, name, colour and count, and keeps the crown on the leader in first place.
/// </summary>
public sealed class guiRankSystem : Component
{
    public const int Slots = 10;
    private const float RowStep = 0.5f;
    private const int NameLength = 11;

    /// <summary>The marker moved onto the first-place leader.</summary>
    public SceneObject? crown;
    /// <summary>The rows; row i belongs to leader i.</summary>
    public SceneObject?[] unitsGUI = new SceneObject?[Slots];
    /// <summary>The leaders, each with its fixed slot.</summary>
    public SceneObject?[] units = new SceneObject?[Slots];
    /// <summary>The ranking of the last refresh: element k is the leader in place k + 1.</summary>
    public SceneObject?[] unitsTemp = new SceneObject?[Slots];
    /// <summary>Each slot's crowd size at the last refresh; 0 for a leader that is gone.</summary>
    public int[] unitsScore = new int[Slots];
    public int tempScore;
    public int tempUnit;
    public float timer;
    public bool colSet;

    protected override void OnFrame()
    {
        timer += Time.DeltaTime;
        if (timer <= 1f) return;
        timer = 0f;
        if (!colSet)
        {
            colSet = true;
            SetColor();
        }
        GetData();
    }

    protected override void OnPhysicsStep()
    {
        var first = unitsTemp[0];
        if (crown != null && first != null && first.Exists) crown.Transform.Position = first.Transform.Position;
    }

    /// <summary>Writes each leader's name and colour into its row, once per match.</summary>
    public void SetColor()
    {
        for (int i = 0; i < Slots; i++)
        {
            var row = unitsGUI[i];
            var leader = LeaderAt(i);
            if (row == null || !row.Exists || leader == null) continue;
            var t = row.Transform;
            for (int c = 0; c < t.ChildCount; c++)
            {
                var child = t.GetChild(c).Object;
                if (child.Name == "bgCount") CrowdView.SetSpriteColor(child, leader.colorPlayer);
                else if (child.Name == "name") CrowdView.SetText(child, Cut(leader.names));
            }
        }
    }

    /// <summary>
    /// Ranks the slots by crowd size. Each place takes the best remaining slot, the lower slot on a
    /// tie; a row that is gone ends the refresh, leaving the later rows as they were.
    /// </summary>
    public void GetData()
    {
        for (int i = 0; i < Slots; i++)
        {
            unitsScore[i] = 0;
            var leader = LeaderAt(i);
            if (leader != null) unitsScore[i] = leader.countPet;
            else
            {
                var row = unitsGUI[i];
                if (row != null && row.Exists) Remove(row);
            }
        }

        SelectPlace(0);
        for (int k = 0; k < Slots; k++)
        {
            var row = unitsGUI[tempUnit];
            if (row == null || !row.Exists) return;
            row.Transform.LocalPosition = new Vector3(0f, -RowStep * k, 0f);
            var count = row.Transform.Find("count");
            if (count != null) CrowdView.SetText(count.Object, NumberText.Of(tempScore));
            if (k < Slots - 1) SelectPlace(k + 1);
        }
    }

    // One linear scan: the best slot not already placed in 0 .. place - 1.
    private void SelectPlace(int place)
    {
        tempScore = -1;
        for (int i = 0; i < Slots; i++)
        {
            if (unitsScore[i] <= tempScore) continue;
            if (AlreadyPlaced(units[i], place)) continue;
            tempScore = unitsScore[i];
            unitsTemp[place] = units[i];
            tempUnit = i;
        }
    }

    private bool AlreadyPlaced(SceneObject? leader, int places)
    {
        for (int j = 0; j < places; j++)
            if (SameObject(unitsTemp[j], leader)) return true;
        return false;
    }

    /// <summary>Object equality as the board has always used it: every removed (or missing) object equals every other.</summary>
    internal static bool SameObject(SceneObject? a, SceneObject? b)
    {
        bool aGone = a == null || !a.Exists;
        bool bGone = b == null || !b.Exists;
        if (aGone || bGone) return aGone && bGone;
        return ReferenceEquals(a, b);
    }

    private Controll? LeaderAt(int i)
    {
        var o = units[i];
        return o != null && o.Exists ? o.GetComponent<Controll>() : null;
    }

    private static string Cut(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        return name.Length > NameLength ? name.Substring(0, NameLength) : name;
    }
}
