using System.Diagnostics;
using Raylib_cs;

namespace KnottyDays.Desktop;

/// <summary>
/// One decoded atlas page on its way to the GPU in bands of rows: the texture is made empty at the
/// page's size, and each <see cref="Continue"/> sends bands until its deadline passes (a band at
/// least, so every frame gets on); or, made <c>whole</c>, sent in one piece as it is made. A 2048x2048 page is 16 MiB, some 10-16 ms in one piece on
/// software GL: sent a few milliseconds a frame, no frame is late for it. The texture is drawn only
/// once <see cref="Done"/>, so nothing ever samples a half-sent page. Disposing frees the decoded
/// picture, and the texture too unless <see cref="TakeTexture"/> took it.
/// </summary>
internal sealed unsafe class PageUpload : IDisposable
{
    /// <summary>Bytes a band holds, about: small enough that one band never costs a frame much.</summary>
    private const int BandBytes = 128 * 1024;

    private Image _image;
    private Texture2D _texture;
    private readonly int _bandRows;
    private int _row;

    public PageUpload(Image image, bool half, string file, bool decodedAhead, bool whole)
    {
        _image = image;
        Half = half;
        File = file;
        DecodedAhead = decodedAhead;
        if (image.Width <= 0 || image.Height <= 0 || image.Data == null)
        {
            _row = int.MaxValue; // nothing to send: the texture stays 0 and the caller reports it
            return;
        }

        // BC3 blocks go whole: a quarter of the bytes (a 1024x1024 page is 1 MiB), and rlgl sends no
        // part of a compressed texture.
        if (whole || image.Format == PixelFormat.CompressedDxt5Rgba)
        {
            var started = Stopwatch.GetTimestamp();
            _texture = Raylib.LoadTextureFromImage(image);
            _row = int.MaxValue;
            Slices = 1;
            Ticks = Stopwatch.GetTimestamp() - started;
            return;
        }

        var id = Rlgl.LoadTexture(null, image.Width, image.Height, image.Format, 1);
        _texture = new Texture2D { Id = id, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = image.Format };
        _bandRows = Math.Max(1, BandBytes / Math.Max(1, Raylib.GetPixelDataSize(image.Width, 1, image.Format)));
        if (id == 0)
        {
            _row = int.MaxValue;
        }
    }

    /// <summary>Whether the picture is the half-size copy.</summary>
    public bool Half { get; }

    /// <summary>The file the picture was read from.</summary>
    public string File { get; }

    /// <summary>Whether the picture was decoded on a worker before anything asked for it.</summary>
    public bool DecodedAhead { get; }

    /// <summary>True when every row is on the GPU (or there was nothing to send).</summary>
    public bool Done => _row >= _image.Height;

    /// <summary>How many calls sent something: 1 for a page sent whole.</summary>
    public int Slices { get; private set; }

    /// <summary>Stopwatch ticks spent sending, over every slice.</summary>
    public long Ticks { get; private set; }

    /// <summary>Bytes of the decoded picture still held.</summary>
    public long Bytes => _image.Data == null ? 0 : Raylib.GetPixelDataSize(_image.Width, _image.Height, _image.Format);

    /// <summary>Sends bands of rows until all are sent or the Stopwatch time <paramref name="deadline"/> has passed; true when done.</summary>
    public bool Continue(long deadline)
    {
        if (Done)
        {
            return true;
        }

        var started = Stopwatch.GetTimestamp();
        var rowBytes = Raylib.GetPixelDataSize(_image.Width, 1, _image.Format);
        do
        {
            var rows = Math.Min(_bandRows, _image.Height - _row);
            var band = (byte*)_image.Data + ((long)_row * rowBytes);
            Raylib.UpdateTextureRec(_texture, new Rectangle(0, _row, _image.Width, rows), band);
            _row += rows;
        }
        while (!Done && Stopwatch.GetTimestamp() < deadline);

        Slices++;
        Ticks += Stopwatch.GetTimestamp() - started;
        return Done;
    }

    /// <summary>Sends what is left now.</summary>
    public void Finish() => Continue(long.MaxValue);

    /// <summary>The finished texture, now the caller's (0 when there was nothing to send).</summary>
    public Texture2D TakeTexture()
    {
        var texture = Done ? _texture : default;
        if (Done)
        {
            _texture = default;
        }

        return texture;
    }

    public void Dispose()
    {
        if (_texture.Id != 0)
        {
            Raylib.UnloadTexture(_texture);
            _texture = default;
        }

        if (_image.Data != null)
        {
            Raylib.UnloadImage(_image);
            _image = default;
        }
    }
}
