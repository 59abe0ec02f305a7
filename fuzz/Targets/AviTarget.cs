using KnottyDays.Platform.Video;

namespace KnottyDays.Fuzz.Targets;

/// <summary>
/// Video clips (AVI, Motion-JPEG, PCM): the reader either takes a clip apart or refuses it with an
/// <see cref="InvalidDataException"/>; a clip it takes apart gives its audio tracks and decodes its
/// first frames or refuses each with the same exception. The shipped clips and the reader's test
/// clips are the corpus.
/// </summary>
internal sealed class AviTarget : FuzzTarget
{
    private const int MaxFramesDecoded = 4;

    public override string Name => "avi";

    public override string Description => "video clips: read, audio tracks built, first frames decoded";

    public override string Extension => ".avi";

    public override IEnumerable<string> Tokens => ["RIFF", "LIST", "AVI ", "movi", "idx1", "00dc", "01wb", "strh", "strf", "JUNK", "auds", "vids", "MJPG"];

    public override IReadOnlyList<byte[]> Corpus(FuzzEnvironment environment) =>
        [.. FuzzEnvironment.Files(environment.Resources, "*.avi"),
         .. FuzzEnvironment.Files(Path.Combine(environment.Repository, "tests", "KnottyDays.Platform.Tests", "Video", "Fixtures"), "*.avi")];

    public override FuzzSession Start(FuzzEnvironment environment) => new Session();

    private sealed class Session : FuzzSession
    {
        public override void Run(byte[] input)
        {
            AviFile file;
            try
            {
                file = AviFile.Parse(input);
            }
            catch (InvalidDataException)
            {
                return;
            }

            foreach (var track in file.AudioTracks)
            {
                _ = track.ToClip("fuzz", input);
            }

            var pixels = new byte[file.Width * file.Height * 4];
            for (var i = 0; i < Math.Min(file.Frames.Count, MaxFramesDecoded); i++)
            {
                try
                {
                    FrameDecoder.Decode(file, i, pixels);
                }
                catch (InvalidDataException)
                {
                    // A frame that does not decode is refused; the player reports it.
                }
            }
        }
    }
}
