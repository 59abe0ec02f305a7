using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Storage;
namespace KnottyDays.Game;

/// <summary>
/// A cache of sprite sheets: the first request for a resource path loads every sprite under it once;
/// later requests find sprites by name in the cached array.
/// </summary>
public sealed class PTextureMgr : Behaviour
{
    private Dictionary<string, Sprite[]> m_pAtlasDic = new(StringComparer.Ordinal);

    /// <summary>The manager of the running scene (the one created last), or null when none was created.</summary>
    public static PTextureMgr? Instance() => SceneSingleton<PTextureMgr>.Current;

    protected override void OnCreate()
    {
        SceneSingleton<PTextureMgr>.Set(this);
        m_pAtlasDic = new Dictionary<string, Sprite[]>(StringComparer.Ordinal);
    }

    /// <summary>The sprite named <paramref name="_spriteName"/> under <paramref name="_spriteAtlasPath"/>, or null (a warning is logged).</summary>
    public Sprite? LoadAtlasSprite(string _spriteAtlasPath, string _spriteName)
    {
        if (!m_pAtlasDic.TryGetValue(_spriteAtlasPath, out var sprites))
        {
            sprites = LoadAll(_spriteAtlasPath);
            m_pAtlasDic[_spriteAtlasPath] = sprites;
        }

        foreach (var sprite in sprites)
        {
            if (sprite.Name == _spriteName)
            {
                return sprite;
            }
        }

        Log.Warning("图片名:" + _spriteName + ";在图集中找不到");
        return null;
    }

    public void DeleteAtlas(string _spriteAtlasPath) => m_pAtlasDic.Remove(_spriteAtlasPath);

    private static Sprite[] LoadAll(string path)
    {
        if (Resources.Load<SpriteAtlas>(path) is not { } atlas)
        {
            return [];
        }

        var sprites = new Sprite[atlas.SpriteCount];
        for (var i = 0; i < sprites.Length; i++)
        {
            sprites[i] = atlas.GetSprite(atlas.SpriteNames[i])!;
        }

        return sprites;
    }
}
