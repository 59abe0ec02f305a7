using System.Buffers;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Platform.Serialization;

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

        return ReadText(filePath, out string text) is { } problem
            ? [new SceneLoadError(displayName, 0, string.Empty, $"cannot be read{problem}")]
            : Validate(text, displayName, prefab);
    }

    private static List<SceneObject>? Build(string text, bool prefab, SceneReadContext context, Func<string, SceneObject> create)
    {
        var outline = SceneFileReader.Read(text, prefab, context);
        return outline == null ? null : new SceneFileBuilder(context).Build(outline, create);
    }

    private static string? ReadFile(string file, string displayName)
    {
        if (ReadText(file, out string text) is { } problem)
        {
            Log.Error($"{displayName}: cannot be read{problem}");
            return null;
        }

        return text;
    }

    /// <summary>
    /// The UTF-8 text of a file, or the end of the message why not (" (reason)" when it cannot be
    /// read, ": reason" when it is not UTF-8 text). The bytes go through a borrowed buffer: a
    /// level file is large enough that a fresh array per load would burden the collector.
    /// </summary>
    private static string? ReadText(string file, out string text)
    {
        text = string.Empty;
        byte[]? buffer = null;
        try
        {
            using var handle = File.OpenHandle(file, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.SequentialScan);
            long length = RandomAccess.GetLength(handle);
            if (length > Array.MaxLength)
            {
                return " (the file is too large)";
            }

            buffer = ArrayPool<byte>.Shared.Rent((int)length + 1);
            int filled = 0;
            while (true)
            {
                if (filled == buffer.Length)
                {
                    // The file grew while it was read.
                    var larger = ArrayPool<byte>.Shared.Rent(buffer.Length * 2);
                    buffer.AsSpan(0, filled).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }

                int read = RandomAccess.Read(handle, buffer.AsSpan(filled), filled);
                if (read == 0)
                {
                    break;
                }

                filled += read;
            }

            return SafeFile.TryDecode(buffer.AsSpan(0, filled), out text) is { } problem ? ": " + problem : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $" ({ex.Message})";
        }
        finally
        {
            if (buffer != null)
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }
    }

    private static void Report(SceneReadContext context)
    {
        foreach (var issue in context.Issues)
        {
            Log.Write(issue.IsWarning ? LogLevel.Warning : LogLevel.Error, issue.ToString());
        }
    }
}
