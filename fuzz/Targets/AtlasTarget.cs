/*
 * Feeds mutated sprite atlas indexes to SpriteAtlas.FromJson on the fuzz worker's thread. A null
 * result ends the input as passed, while an exception from the reader or the number check reaches
 * the worker and is counted as a crash.
 */
using System.Text;
using KnottyDays.Platform.Rendering;

namespace KnottyDays.Fuzz.Targets;

/// <summary>Atlas JSON: an index is read or refused with its error logged; an index it reads holds only finite, usable numbers.</summary>
internal sealed class AtlasTarget : FuzzTarget
{
    public override string Name => "atlas";

    public override string Description => "atlas JSON: read, and every sprite's numbers checked";

    public override string Extension => ".atlas.json";

    public override IEnumerable<string> Tokens => ["\"pages\": ", "\"page\": ", "\"file\": ", "\"pivot\": ", "\"rect\": ", "\"pixelsPerUnit\": ", "\"border\": ", "\"version\": ", "[0.5, 0.5]", "{", "}", ",", ":"];

    /// <summary>
    /// Must match at least one file, since Mutator throws on an empty corpus.
    /// </summary>
    public override IReadOnlyList<byte[]> Corpus(FuzzEnvironment environment) => FuzzEnvironment.Files(Path.Combine(environment.Resources, "Atlas"), "*.atlas.json");

    public override FuzzSession Start(FuzzEnvironment environment) => new Session();

    private sealed class Session : FuzzSession
    {
        public override void Run(byte[] input)
        {
            // Decoding turns invalid UTF-8 into U+FFFD instead of throwing, so the reader still
            // gets such inputs.
            if (SpriteAtlas.FromJson(Encoding.UTF8.GetString(input), "Atlas", "Fuzz") is not { } atlas)
            {
                return;
            }

            foreach (string name in atlas.SpriteNames)
            {
                var s = atlas.GetSprite(name)!;
                float[] numbers = [s.Rect.X, s.Rect.Y, s.Rect.Width, s.Rect.Height, s.Pivot.X, s.Pivot.Y, s.PixelsPerUnit, s.Border.X, s.Border.Y, s.Border.Z, s.Border.W];
                // NaN <= 0f is false, so only the finite test catches a NaN scale.
                if (!numbers.All(float.IsFinite) || s.PixelsPerUnit <= 0f)
                {
                    // FuzzRunner.Signature keeps only the first line, so the sprite name goes
                    // after the break to keep one signature.
                    throw new FuzzFinding($"a sprite was accepted with a value that is not a finite number (or pixels per unit not above 0)\nsprite '{name}'");
                }
            }
        }
    }
}
