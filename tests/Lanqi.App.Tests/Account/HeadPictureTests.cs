/*
 * Covers the head picture from the user's pick through upload, display and the next login, and the
 * limits and scaling applied to picture data. The file picker is replaced through the static
 * PicturePicker.Picker, so each test that sets it clears it again in a finally block. The app
 * tests run on AccountRun and read their results from the panel's tip text, the service's answers
 * and the proxy's request counts. The limit tests work on byte arrays alone and start no app.
 */
using Lanqi.Engine.Media;
using Lanqi.Engine.Platform;

namespace Lanqi.App.Tests.Account;

public sealed class HeadPictureTests
{
    /// <summary>Answers the next picture pick with <paramref name="path"/>, as the user choosing that file would.</summary>
    private static void PickAnswers(string? path) => PicturePicker.Picker = done => done(path);

    /// <summary>
    /// The name and the bytes are independent, which lets a test put plain text under a .png name.
    /// </summary>
    private static string WriteFile(string dir, string name, byte[] bytes)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public async Task A_picked_picture_is_shown_stored_by_the_service_and_back_at_the_next_login()
    {
        await using var run = await AccountRun.StartAsync();
        try
        {
            // 800 by 600 exceeds both sizes checked below: the longer side becomes 512 in the
            // panel and 256 in the stored file, where the height is 600 × 256 / 800 = 192.
            var png = PictureEncoder.EncodePng(Sprite.Solid(800, 600, new Color(0.2f, 0.6f, 0.9f)));
            PickAnswers(WriteFile(run.App.DataDir, "photo.png", png));
            var centre = run.OpenPersonalCentre();
            var before = run.App.Gsm.headImageUrl;
            run.Click(centre.electHeadIcon_btn!);
            run.App.WaitUntil(() => centre.headTipText!.Text == PersonalCenterPanel.UploadedText, "the upload");
            var url = run.App.Gsm.headImageUrl;
            Assert.NotEqual(before, url);
            Assert.StartsWith("/upload/head/user/", url);
            Assert.Equal(512, centre.myHeadImage!.Sprite!.Width);   // the app sends at most 512 px a side
            Assert.True(centre.myHeadImage.Enabled);

            // The service keeps its own smaller PNG and the account points at it.
            Assert.Equal(url, (await run.ProfileOfAsync(AccountRun.AssessedPhone)).GetProperty("picURL").GetString());
            using var client = new HttpClient { BaseAddress = run.ServiceAddress };
            // Without its leading slash the address is resolved below the base address instead of
            // from the root of the host.
            var stored = PictureDecoder.TryDecode(await client.GetByteArrayAsync(url.TrimStart('/')))!;
            Assert.Equal((256, 192), (stored.Width, stored.Height));

            // The study room follows the new address.
            run.App.WaitUntil(() => run.Room.headImage is { Enabled: true, Sprite.Width: 256 }, "the study room's picture");
            // Both show the square photo as a disc in their round frames: the corners stay clear.
            AssertDrawnAsDisc(run.Room.headImage!, "the study room's picture");
            AssertDrawnAsDisc(centre.myHeadImage!, "the personal centre's picture");

            run.Click(centre.quitBtn!);
            run.App.PassGate();
            run.App.WaitForPanel(UIPanelType.loginPanel);
            // Nothing is typed and no consent is given here, so the test relies on the login
            // screen still holding both.
            run.App.Click(UIPanelType.loginPanel, "loginBtn");
            run.App.WaitForPanel(UIPanelType.gameRoomPanel);
            run.App.WaitUntil(() => run.App.Gsm.headImageUrl == url, "the user record");
            run.App.Host.Click(run.Room.mainChoosePanel!.togList[3].Owner);
            // A width of 256 rather than 512 shows that this is the service's copy and not the
            // picture left over from the upload.
            run.App.WaitUntil(() => centre.myHeadImage is { Enabled: true, Sprite.Width: 256 }, "the picture from the service");
        }
        finally
        {
            // The picker is static, so it is cleared even when an assertion fails; otherwise later
            // tests would get this answer.
            PicturePicker.Picker = null;
        }
    }

    /// <summary>
    /// Looks at the texture the mesh really draws, not at the sprite: it must be square, clear in
    /// two opposite corners and opaque in the middle.
    /// </summary>
    private static void AssertDrawnAsDisc(Image image, string what)
    {
        var drawn = image.GetMesh().Texture;
        Assert.NotNull(drawn);
        Assert.Equal(drawn!.Width, drawn.Height);
        Assert.True(drawn.AlphaAt(0, 0) == 0 && drawn.AlphaAt(drawn.Width - 1, drawn.Height - 1) == 0, $"{what} fills the corners of its frame");
        Assert.Equal(1f, drawn.AlphaAt(drawn.Width / 2, drawn.Height / 2));
    }

    public static TheoryData<string, string> Refused => new()
    {
        { "notes.png", HeadPictureFile.NotAPictureText },    // text named like a picture
        { "missing.png", HeadPictureFile.UnreadableText },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_file_that_is_not_a_picture_is_refused_with_a_message_and_nothing_is_sent(string name, string message)
    {
        await using var run = await AccountRun.StartAsync();
        try
        {
            // Only missing.png is left unwritten, so the app is handed a path with no file behind
            // it.
            var path = name == "missing.png" ? Path.Combine(run.App.DataDir, name) : WriteFile(run.App.DataDir, name, "not a picture"u8.ToArray());
            PickAnswers(path);
            var centre = run.OpenPersonalCentre();
            var before = run.App.Gsm.headImageUrl;
            run.Click(centre.electHeadIcon_btn!);
            run.App.WaitUntil(() => centre.headTipText!.Text == message, "the refusal");
            // Gives a wrongly sent upload time to reach the proxy before the count of zero is
            // trusted.
            run.Settle();
            Assert.Equal(0, run.Proxy.Count("game/user/headPicture"));
            Assert.Equal(before, run.App.Gsm.headImageUrl);

            // A cancelled pick does nothing at all.
            PickAnswers(null);
            run.Click(centre.electHeadIcon_btn!);
            run.Settle();
            Assert.Equal(0, run.Proxy.Count("game/user/headPicture"));
        }
        finally
        {
            PicturePicker.Picker = null;
        }
    }
}

public sealed class PictureLimitsTests
{
    [Fact]
    public void Limits_refuse_before_decoding_and_a_big_picture_shrinks_to_fit()
    {
        var png = PictureEncoder.EncodePng(Sprite.Solid(300, 100, Color.White));
        // 300 × 100 is exactly 30,000 pixels and the byte limit is exactly the file's length, so
        // both limits are inclusive; the next two checks each go over one of them by one.
        Assert.NotNull(PictureLimits.TryDecode(png, png.Length, 30_000, out var ok));
        Assert.Equal(PictureRefusal.None, ok);
        Assert.Null(PictureLimits.TryDecode(png, png.Length - 1, 30_000, out var bytes));
        Assert.Equal(PictureRefusal.TooLarge, bytes);
        Assert.Null(PictureLimits.TryDecode(png, png.Length, 29_999, out var pixels));
        Assert.Equal(PictureRefusal.TooLarge, pixels);
        // Six bytes are well within the limit of 100, so the content decides here and not the
        // size.
        Assert.Null(PictureLimits.TryDecode("GIF89a"u8.ToArray(), 100, 100, out var other));
        Assert.Equal(PictureRefusal.NotAPicture, other);
        // A PNG signature over a broken header is not a picture either.
        Assert.Null(PictureLimits.TryDecode(png[..20], png.Length, 30_000, out var cut));
        // Twenty bytes hold the 8-byte signature, the chunk's length and type, and the width, but
        // end before the height.
        Assert.Equal(PictureRefusal.NotAPicture, cut);

        // The longer side goes from 300 to 60, a fifth, so the height goes from 100 to 20.
        var small = PictureEncoder.FitWithin(PictureDecoder.TryDecode(png)!, 60);
        Assert.Equal((60, 20), (small.Width, small.Height));
        Assert.Equal(255, small.Pixels[0]);
    }
}
