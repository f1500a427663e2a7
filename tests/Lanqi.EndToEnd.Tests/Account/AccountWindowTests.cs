/*
 * Takes one new account from registration to cancellation in a single run of the real window.
 * PictureFolder prepares the image the picker will offer, the test passes that folder to the app
 * through its environment, and Walk performs the steps with AccountWalk's helpers. The steps build
 * on each other: the name and picture set early are looked for again after a second login, and the
 * last login must fail because the account has been cancelled.
 */
using Lanqi.EndToEnd.Tests.Session;
using Lanqi.EndToEnd.Tests.Shell;
using Lanqi.Engine;
using Lanqi.Engine.Media;

namespace Lanqi.EndToEnd.Tests.Account;

/// <summary>A parent's whole account road in the real window, against the bundled service.</summary>
public sealed class AccountWindowTests
{
    private static string ShotDir => LessonWalk.ShotDir("account");

    /// <summary>A folder with one picture, offered by the desktop picture picker.</summary>
    private static string PictureFolder()
    {
        // A fresh name for each run, so the picker finds this one picture and nothing left from
        // another run.
        var dir = Path.Combine(Path.GetTempPath(), "lanqi-e2e-pictures-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        const int size = 600;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Four bytes per pixel, row by row: x = 1, y = 2 gives (2 * 600 + 1) * 4 = 4804.
            var i = (y * size + x) * 4;
            // A disc of radius 200 around the centre, compared by squared distance; outside it the
            // colours run in a gradient.
            var inside = (x - 300) * (x - 300) + (y - 300) * (y - 300) < 200 * 200;
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = inside ? ((byte)255, (byte)200, (byte)60, (byte)255) : ((byte)(x * 255 / size), (byte)140, (byte)(y * 255 / size), (byte)255);
        }
        File.WriteAllBytes(Path.Combine(dir, "我的头像.png"), PictureEncoder.EncodePng(new Sprite(size, size, pixels)));
        return dir;
    }

    [Fact]
    public void Register_log_in_change_name_send_feedback_pick_a_picture_log_out_and_cancel()
    {
        var pictures = PictureFolder();
        try
        {
            // Set before the app starts, because a process takes its environment at launch. The
            // folder is deleted only in the finally block, after the walk has ended.
            using var _ = AppWindowProcess.WithEnvironment(new Dictionary<string, string?> { ["XDG_PICTURES_DIR"] = pictures });
            LessonWalk.WithApp(ShotDir, Walk);
        }
        finally
        {
            Directory.Delete(pictures, true);
        }
    }

    private static void Walk(AppWindowProcess app)
    {
        // Three fixed digits and eight random ones make an eleven-digit number, so that repeated
        // runs are unlikely to register the same phone.
        var phone = "137" + Random.Shared.Next(10_000_000, 99_999_999);
        const string password = "tiger-2026";

        // Registration, with the code the service's outbox holds.
        app.WaitForPanel("loginPanel");
        app.Click("loginPanel", "registerBtn");
        app.WaitForPanel("registerPanel");
        app.Screenshot("01-register");
        app.Click("registerPanel", "phoneNumberInput");
        app.Type(phone);
        app.Click("registerPanel", "getCodeBtn");
        // The countdown shows that the code was requested, so the outbox is worth asking from here
        // on.
        app.WaitFor(d => d.Nodes.Any(n => n.Path.EndsWith("getCodeBtn/Text") && n.Text?.StartsWith("重新发送") == true), "the countdown");
        var code = AccountWalk.OutboxCode(app, phone);
        app.Click("registerPanel", "codeInput");
        app.Type(code);
        app.Click("registerPanel", "passwordInput");
        app.Type(password);
        app.Click("registerPanel", "passwordSureInput");
        app.Type(password);
        // Pressed before the agreement is ticked, this opens the agreement panel instead of
        // registering; the second press below submits the form.
        app.Click("registerPanel", "registeBtn");
        app.WaitForPanel("chooseAgreementPanel");
        app.Click("chooseAgreementPanel", "agreeBtn");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "agreeTog" && n.IsOn == true), "the agreement to be ticked");
        app.Screenshot("02-register-filled");
        app.Click("registerPanel", "registeBtn");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "registerResultText" && n.Text == "注册成功!"), "the success line");
        app.Screenshot("03-registered");
        // No click leads here: the screen returns to login by itself after the success line.
        app.WaitForPanel("loginPanel");

        // The new account logs in; it has not taken the questionnaire yet.
        AccountWalk.LogInWith(app, phone, password);
        app.WaitForPanel("gameRoomPanel");
        // The questionnaire covers the study room for a new account and must be closed before the
        // room's keys can be used.
        AccountWalk.CloseQuestionnaire(app);
        AccountWalk.OpenPersonalCentre(app);
        // Zero days, since the account was created moments ago.
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "createDayText" && n.Text == "0天"), "the days text");
        app.Screenshot("04-personal-centre");

        // Nickname.
        app.Click("gameRoomPanel", "changeNameBtn");
        app.Find("gameRoomPanel", "changeNameInput");
        AccountWalk.Retype(app, "gameRoomPanel", "changeNameInput", "Lanlan2026");
        app.Screenshot("05-nickname");
        app.Click("gameRoomPanel", "sureBtn");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "myAppNameText" && n.Text == "Lanlan2026")
                         && d.Nodes.Any(n => n.Name == "stundentNameText" && n.Text == "Lanlan2026"), "the new name in both places");

        // Feedback.
        app.Click("gameRoomPanel", "fanKuiBtn");
        app.Click("gameRoomPanel", "userInput");
        app.Type("The maze is fun, more please!");
        // The typed sentence is 29 characters long, counting spaces and punctuation.
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "inputFontNum" && n.Text == "29/300"), "the counter");
        app.Click("gameRoomPanel", "finishBtn");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "showResultText" && n.Text == "提交成功!"), "the feedback to be sent");
        app.Screenshot("06-feedback");
        app.Click("gameRoomPanel", "closeBtn");

        // Head picture from the desktop picker.
        app.Click("gameRoomPanel", "electHeadIcon_btn");
        // The picker hangs directly under the canvas, not in the room's panel, so it is recognised
        // by its path.
        app.WaitFor(d => d.Nodes.Any(n => n.Path.StartsWith("Canvas/PicturePicker/")), "the picture picker");
        app.Screenshot("07-picker");
        // The first item is the generated picture, the only file in the folder.
        app.Click("PicturePicker", "Item0");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "headTipText" && n.Text == "头像已更新"), "the upload");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "headImage") && d.Nodes.Any(n => n.Name == "myHeadImage"), "the picture in both places");
        app.Screenshot("08-head-picture");

        // Log out and back in: name and picture come back from the service.
        app.Click("gameRoomPanel", "quitBtn");
        // A wrong answer goes first, so the gate must stay usable for the right one that follows.
        app.AnswerGate(right: false);
        app.PassGate();
        app.WaitForPanel("loginPanel");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "userInput" && n.Text == phone), "the remembered account");
        // The form already shows this phone, so LogInWith types neither field and the login
        // depends on the password the form has kept.
        AccountWalk.LogInWith(app, phone, password);
        app.WaitForPanel("gameRoomPanel");
        // It was closed without being answered, so it opens again at this login.
        AccountWalk.CloseQuestionnaire(app);
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "stundentNameText" && n.Text == "Lanlan2026") && d.Nodes.Any(n => n.Name == "headImage"), "name and picture after the new login");
        AccountWalk.OpenPersonalCentre(app);
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "myHeadImage"), "the picture in the personal centre");
        app.Screenshot("09-back-again");

        // Cancellation: the confirm key waits, then the account is gone.
        app.Click("gameRoomPanel", "destoryUserBtn");
        app.PassGate();
        // Either value will do, because polling may miss the first second.
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "countTimeText" && n.Text is "5s" or "4s"), "the countdown");
        app.WaitFor(d => d.Nodes.Any(n => n.Path.Contains("/webView/") && n.Text?.Contains("注销") == true), "the cancellation page");
        app.Screenshot("10-cancellation");
        // Must be read while the countdown runs; the key becomes usable only when it is over,
        // which the next wait allows ten seconds for.
        Assert.False(app.Find("gameRoomPanel", "sureDestoryBtn").Interactable);
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "sureDestoryBtn" && n.Interactable), "the confirm key", 10);
        app.Click("gameRoomPanel", "sureDestoryBtn");
        app.WaitForPanel("loginPanel");
        // Nothing is typed, so the details still in the form are sent and must now be refused.
        app.Click("loginPanel", "loginBtn");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "loginText" && n.Text == "账号不存在或密码错误!"), "the refused login");
        app.Screenshot("11-login-refused");
        Assert.DoesNotContain(password, app.Output);
        // The phone is taken out first because its digits could contain the code by chance, as
        // 13712345678 contains 1234.
        Assert.DoesNotContain(code, app.Output.Replace(phone, ""));
    }
}
