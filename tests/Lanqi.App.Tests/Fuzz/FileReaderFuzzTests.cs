using System.Text;
using Lanqi.Engine.Media;
using Lanqi.Engine.Storage;
using Lanqi.Engine.Web;
using Xunit.Abstractions;

namespace Lanqi.App.Tests.Fuzz;

/// <summary>The readers of downloaded and stored files: pictures, sounds, the web view's pages and the
/// settings file, fed mutated variants of the app's real media and files.</summary>
[Trait("Category", "fuzz")]
public sealed class FileReaderFuzzTests(ITestOutputHelper output)
{
    private static string Media(string path) => Path.Combine(AppContext.BaseDirectory, "media", "upload", path);
    private static string Seed(string name) => Path.Combine(AppContext.BaseDirectory, "Fuzz", "Seeds", name);

    /// <summary>A picture as large as the decoder takes (64 MB as RGBA), with the decoder's working copy.</summary>
    private const long PictureAllocation = 3L * 4 * PictureDecoder.MaxPixels;

    [Theory]
    [InlineData("png", "rgba.png", "palette.png", "gray-interlaced.png")]
    [InlineData("jpeg", "baseline.jpg", "progressive.jpg", "gray.jpg")]
    public void The_picture_decoder(string kind, params string[] seeds)
    {
        // Small pictures made from the service's own media (a whole cover takes too long per input).
        var corpus = seeds.Select(s => File.ReadAllBytes(Seed(s))).ToList();
        FuzzRun.Run(output, "picture-" + kind, corpus, json: false, bytes =>
        {
            var sprite = PictureDecoder.TryDecode(bytes, "fuzz");
            if (sprite != null) Assert.True(sprite.Width > 0 && sprite.Height > 0 && (long)sprite.Width * sprite.Height <= PictureDecoder.MaxPixels);
        }, allocationBase: PictureAllocation);
    }

    [Fact]
    public void The_mp3_decoder()
    {
        // The first frames of the real spoken instructions (a whole file takes too long per input).
        var corpus = new[] { "audio/start_sudoku.mp3", "audio/listen_fruit_basket.mp3", "audio/start_maze.mp3" }
            .Select(p => File.ReadAllBytes(Media(p))).Select(b => b[..Math.Min(b.Length, 3000)]).ToList();
        FuzzRun.Run(output, "mp3", corpus, json: false, bytes => _ = AudioDecoder.TryDecode(bytes, "fuzz")?.Length);
    }

    [Fact]
    public void The_wav_decoder()
    {
        var corpus = new[] { Wav(1, 16, 8000, 1), Wav(2, 16, 22050, 1), Wav(1, 8, 11025, 1), Wav(2, 24, 8000, 1), Wav(1, 32, 8000, 3) };
        FuzzRun.Run(output, "wav", corpus, json: false, bytes => _ = AudioDecoder.TryDecode(bytes, "fuzz")?.Length);
    }

    /// <summary>A tenth of a second of a tone as a RIFF/WAVE file.</summary>
    private static byte[] Wav(int channels, int bits, int rate, int format)
    {
        var frames = rate / 10;
        var data = new byte[frames * channels * bits / 8];
        for (var i = 0; i < data.Length; i++) data[i] = (byte)(Math.Sin(i * 0.1) * 100 + 128);
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8); w.Write(36 + data.Length); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)format); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * bits / 8); w.Write((short)(channels * bits / 8)); w.Write((short)bits);
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        w.Flush();
        return stream.ToArray();
    }

    [Fact]
    public void The_web_views_page_reader()
    {
        var corpus = Directory.GetFiles(Media("js/other"), "*.html").Append(Media("xz/demo.html")).Select(File.ReadAllBytes).ToList();
        byte[][] markup =
        [
            Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("<div><b>", 5000))),
            Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("<ul><li>", 3000))),
            Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("<table><tr><td>", 2000))),
            "&#xD800;&#0;&#x110000;&nbsp&amp"u8.ToArray(), "<meta charset=\"x-unknown\">"u8.ToArray(), "<meta charset=\"utf-16\">"u8.ToArray(),
            "<script>while(true){}</script><style>*{}</style>"u8.ToArray(), "<pre>\t\t\u0000</pre><ol start=\"-2147483648\"><li>x</ol>"u8.ToArray(),
            Encoding.UTF8.GetBytes("<p title=\"" + new string('x', 100_000) + "\">"),
        ];
        FuzzRun.Run(output, "web-page", corpus, json: false, bytes =>
        {
            var blocks = HtmlTextBlocks.FromBytes(bytes);
            Assert.True(blocks.Count <= HtmlTextBlocks.MaxBlocks);
        }, fragments: markup);
    }

    [Fact]
    public void The_settings_file()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lanqi-fuzz-settings-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            var file = Path.Combine(dir, "settings.json");
            // A real settings file: the remembered login as the login panel keeps it, and a few others.
            var store = new SettingsStore(file);
            store.SetString("user", "8uQ1kq3tC0lJ7h3nB4aWzQ==");
            store.SetString("password", "Yc2P0mQ9u4cJ3sWq1xH7Lg==");
            store.SetString("window", "1600x900");
            Assert.True(store.Save());
            var corpus = new List<byte[]> { File.ReadAllBytes(file) };
            FuzzRun.Run(output, "settings-file", corpus, json: true, bytes =>
            {
                File.WriteAllBytes(file, bytes);
                var read = new SettingsStore(file);
                _ = read.GetString("user") + read.GetString("password") + read.HasKey("window");
            });
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
