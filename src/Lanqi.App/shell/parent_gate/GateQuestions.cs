using Lanqi.Engine.Gate;

namespace Lanqi.App.Shell;

/// <summary>
/// The app's grown-up question: a sum written in Chinese words ("请输入 七加五 的答案"), typed as
/// digits. A child who cannot read yet sees only characters, and the answer always has two digits,
/// so a guess on the pad almost never hits it.
/// </summary>
public static class GateQuestions
{
    public const string PromptFormat = "请输入 {0}加{1} 的答案";

    public static GateQuestion Next(Random random)
    {
        int a, b;
        do
        {
            a = random.Next(2, 20);
            b = random.Next(2, 10);
        } while (a + b < 10);
        var answer = (a + b).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return new GateQuestion(string.Format(PromptFormat, ChineseNumbers.Words(a), ChineseNumbers.Words(b)), typed => typed == answer);
    }
}
