using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Storage;
using KnottyDays.Platform.UI;

namespace KnottyDays.Game;

/// <summary>
/// The level select's buttons, built from one template for every level record, so a day is added by
/// its record and its prefab alone. Each copy is named "Level{Id}_Bt" (scripts and tests tap it by that
/// name), shows the day number in child 1 and the record's picture (<see cref="Level.KeySprites"/>, a
/// sprite of the main atlas; the template's own picture when the atlas lacks it) in child 0, and is
/// placed page by page from the grid's pivot (the centre of its first page): <see cref="Columns"/> ×
/// <see cref="Rows"/> buttons a page, centred, pages <see cref="PageStride"/> apart to the right, the
/// stride the level-select panel pages by.
/// </summary>
public sealed class LevelGrid : Behaviour
{
    /// <summary>The button to copy (kept inactive in the scene): a <see cref="LevelEvent"/> with picture, number and passed mark as children 0, 1, 2.</summary>
    public SceneObject? Template;

    public int Columns = 3;

    public int Rows = 1;

    /// <summary>Distance between neighbouring buttons' centres, across and down.</summary>
    public Vector2 CellSpacing = new(320f, 340f);

    /// <summary>Distance between pages; the panel sets it from its page width and gap.</summary>
    public float PageStride = 1080f;

    private readonly List<LevelEvent> built = [];

    public int PerPage => Math.Max(1, Columns) * Math.Max(1, Rows);

    /// <summary>The buttons of the last <see cref="Build"/>, in record order.</summary>
    public IReadOnlyList<LevelEvent> Buttons => built;

    /// <summary>Pages needed for that many levels (at least one).</summary>
    public int PageCount(int levels) => Math.Max(1, (levels + PerPage - 1) / PerPage);

    /// <summary>Replaces the built buttons with one per record, in record order.</summary>
    public IReadOnlyList<LevelEvent> Build(IReadOnlyList<Level> levels)
    {
        foreach (var old in built)
        {
            if (old is not null && !old.IsDestroyed)
            {
                EngineObject.Destroy(old.SceneObject);
            }
        }

        built.Clear();
        if (Template is null || Template.GetComponent<LevelEvent>() is null)
        {
            Log.Error($"{SceneObject.Name}: the level grid has no button template with a LevelEvent; no level buttons are built.");
            return built;
        }

        var atlas = Resources.Load<SpriteAtlas>(TagTool.Res_Atlas_MainAtlas);
        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            var copy = EngineObject.Instantiate(Template, Transform);
            copy.Name = "Level" + level.Id + "_Bt";
            if (copy.Transform is RectTransform rect)
            {
                // Placed from the grid's pivot, the centre of its first page.
                var pivot = Transform is RectTransform grid ? grid.Pivot : new Vector2(0.5f, 0.5f);
                rect.AnchorMin = rect.AnchorMax = pivot;
                rect.AnchoredPosition = CellCentre(i);
            }

            var button = copy.GetComponent<LevelEvent>()!;
            button.BindChildren();
            if (copy.Transform.ChildCount > 1 && copy.Transform.GetChild(1).SceneObject.GetComponent<Text>() is { } number)
            {
                number.Value = level.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }

            if (button.mImage is { } picture && !string.IsNullOrEmpty(level.KeySprites) && atlas?.GetSprite(level.KeySprites) is { } sprite)
            {
                picture.Sprite = sprite;
            }

            copy.SetActive(true);
            built.Add(button);
        }

        return built;
    }

    /// <summary>Where the button at list position <paramref name="index"/> sits in the grid.</summary>
    public Vector2 CellCentre(int index)
    {
        var columns = Math.Max(1, Columns);
        var page = index / PerPage;
        var cell = index % PerPage;
        var row = cell / columns;
        var column = cell % columns;
        return new Vector2(
            (page * PageStride) + ((column - ((columns - 1) / 2f)) * CellSpacing.X),
            (((Math.Max(1, Rows) - 1) / 2f) - row) * CellSpacing.Y);
    }
}
