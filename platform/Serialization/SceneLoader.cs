namespace KnottyDays.Platform;

/// <summary>
/// Loads scene files (<c>Scenes/NAME.scene.yaml</c>) and object templates
/// (<c>Prefabs/**/NAME.prefab.yaml</c>) from the resources; the format is described in
/// docs/scene-format.md. A broken piece of a file (an unknown component class or field, a value of
/// the wrong type, a dangling reference) is skipped and logged with the file, line and object
/// path; the rest loads. A missing asset is a warning. <see cref="Validate"/> returns every
/// problem instead, for tools.
/// </summary>
public static class SceneLoader
{
    public const string SceneExtension = ".scene.yaml";

    public const string PrefabExtension = ".prefab.yaml";

    public const string ScenesFolder = "Scenes/";

    private static readonly string[] s_prefabExtensions = [PrefabExtension];
    private static readonly string[] s_sceneExtensions = [SceneExtension];

    /// <summary>
    /// The template of a prefab resource ("Prefabs/Levels/Level1"): an object outside every scene
    /// that never runs and is copied with Instantiate. Null when the file is missing or unreadable.
    /// </summary>
    public static SceneObject? LoadPrefab(string resourcePath)
    {
        string? file = Resources.FindFile(resourcePath, s_prefabExtensions);
        if (file == null)
        {
            return null;
        }

        string? text = ReadFile(file, resourcePath + PrefabExtension);
        if (text == null)
        {
            return null;
        }

        var context = new SceneReadContext(resourcePath + PrefabExtension);
        var roots = Build(text, prefab: true, context, SceneObject.CreateTemplate);
        Report(context);
        return roots?[0];
    }

    /// <summary>
    /// Reads the scene file of a scene name ("Game" → Scenes/Game.scene.yaml) and builds its root
    /// objects with <paramref name="create"/>; null when there is no such file or it is unreadable.
    /// </summary>
    public static List<SceneObject>? LoadSceneObjects(string sceneName, Func<string, SceneObject> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        string resourcePath = ScenesFolder + sceneName;
        string? file = Resources.FindFile(resourcePath, s_sceneExtensions);
        if (file == null)
        {
            return null;
        }

        string? text = ReadFile(file, resourcePath + SceneExtension);
        if (text == null)
        {
            return null;
        }

        var context = new SceneReadContext(resourcePath + SceneExtension);
        var roots = Build(text, prefab: false, context, create);
        Report(context);
        return roots;
    }

    /// <summary>True when the scene name has a scene file in the resources.</summary>
    public static bool SceneExists(string sceneName) => Resources.FindFile(ScenesFolder + sceneName, s_sceneExtensions) != null;

    /// <summary>
    /// Every problem of a scene or prefab text (errors and warnings, in file order), found by
    /// building it as templates that are thrown away afterwards. <paramref name="fileName"/> names the file in the messages.
    /// </summary>
    public static IReadOnlyList<SceneLoadError> Validate(string text, string fileName, bool prefab)
    {
        ArgumentNullException.ThrowIfNull(text);
        var context = new SceneReadContext(fileName);
        var roots = Build(text, prefab, context, SceneObject.CreateTemplate);
        foreach (var root in roots ?? [])
        {
            EngineObject.DestroyImmediate(root);
        }

        return context.Issues;
    }

    /// <summary>
    /// Every problem of a scene (<c>.scene.yaml</c>) or prefab (<c>.prefab.yaml</c>) file on disk;
    /// <paramref name="displayName"/> (default: the file name) names it in the messages.
    /// </summary>
    public static IReadOnlyList<SceneLoadError> ValidateFile(string filePath, string? displayName = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        displayName ??= Path.GetFileName(filePath);
        bool prefab = filePath.EndsWith(PrefabExtension, StringComparison.Ordinal);
        if (!prefab && !filePath.EndsWith(SceneExtension, StringComparison.Ordinal))
        {
            return [new SceneLoadError(displayName, 0, string.Empty, $"not a scene or prefab file (expected {SceneExtension} or {PrefabExtension})")];
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(filePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return [new SceneLoadError(displayName, 0, string.Empty, $"cannot be read ({ex.Message})")];
        }

        return SafeFile.TryDecode(bytes, out string text) is { } problem
            ? [new SceneLoadError(displayName, 0, string.Empty, $"cannot be read: {problem}")]
            : Validate(text, displayName, prefab);
    }

    private static List<SceneObject>? Build(string text, bool prefab, SceneReadContext context, Func<string, SceneObject> create)
    {
        var outline = SceneFileReader.Read(text, prefab, context);
        return outline == null ? null : new SceneFileBuilder(context).Build(outline, create);
    }

    private static string? ReadFile(string file, string displayName)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{displayName}: cannot be read ({ex.Message})");
            return null;
        }

        if (SafeFile.TryDecode(bytes, out string text) is { } problem)
        {
            Log.Error($"{displayName}: cannot be read: {problem}");
            return null;
        }

        return text;
    }

    private static void Report(SceneReadContext context)
    {
        foreach (var issue in context.Issues)
        {
            Log.Write(issue.IsWarning ? LogLevel.Warning : LogLevel.Error, issue.ToString());
        }
    }
}
