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
/// stride the level-select panel pages by. With a <see cref="Placeholder"/>, copies of it (named "Soon")
/// fill the cells after the last day to the end of its page, a page of them when the days fill their
/// last page, so every page is full and the player sees that more days are coming.
/// </summary>
public sealed class LevelGrid : Behaviour
{
    /// <summary>The button to copy (kept inactive in the scene): a <see cref="LevelEvent"/> with picture, number and passed mark as children 0, 1, 2.</summary>
    public SceneObject? Template;

    /// <summary>A day still to come (kept inactive in the scene): a picture, not a button.</summary>
    public SceneObject? Placeholder;

    public int Columns = 3;

    public int Rows = 1;

    /// <summary>Distance between neighbouring buttons' centres, across and down.</summary>
    public Vector2 CellSpacing = new(320f, 340f);

    /// <summary>Distance between pages; the panel sets it from its page width and gap.</summary>
    public float PageStride = 1080f;

    private readonly List<LevelEvent> built = [];
    private readonly List<SceneObject> placeholders = [];

    public int PerPage => Math.Max(1, Columns) * Math.Max(1, Rows);

    /// <summary>The buttons of the last <see cref="Build"/>, in record order.</summary>
    public IReadOnlyList<LevelEvent> Buttons => built;

    /// <summary>The days-to-come pictures of the last <see cref="Build"/>.</summary>
    public IReadOnlyList<SceneObject> Placeholders => placeholders;

    /// <summary>Pages needed for that many levels (at least one; with a placeholder, room for at least one of it).</summary>
    public int PageCount(int levels) => Math.Max(1, (levels + (Placeholder is null ? 0 : 1) + PerPage - 1) / PerPage);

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

        foreach (var old in placeholders)
        {
            if (!old.IsDestroyed)
            {
                EngineObject.Destroy(old);
            }
        }

        built.Clear();
        placeholders.Clear();
        if (Template is null || Template.GetComponent<LevelEvent>() is null)
        {
            Log.Error($"{SceneObject.Name}: the level grid has no button template with a LevelEvent; no level buttons are built.");
            return built;
        }

        var atlas = Resources.Load<SpriteAtlas>(TagTool.Res_Atlas_MainAtlas);
        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            var copy = Place(Template, "Level" + level.Id + "_Bt", i);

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

        if (Placeholder is not null)
        {
            for (var i = levels.Count; i < PageCount(levels.Count) * PerPage; i++)
            {
                var soon = Place(Placeholder, "Soon", i);
                soon.SetActive(true);
                placeholders.Add(soon);
            }
        }

        return built;
    }

    /// <summary>A copy of <paramref name="template"/> (activated by the caller once set up) in the cell of list position <paramref name="index"/>.</summary>
    private SceneObject Place(SceneObject template, string name, int index)
    {
        var copy = EngineObject.Instantiate(template, Transform);
        copy.Name = name;
        if (copy.Transform is RectTransform rect)
        {
            // Placed from the grid's pivot, the centre of its first page.
            var pivot = Transform is RectTransform grid ? grid.Pivot : new Vector2(0.5f, 0.5f);
            rect.AnchorMin = rect.AnchorMax = pivot;
            rect.AnchoredPosition = CellCentre(index);
        }

        return copy;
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
