namespace Lanqi.App.Tests.Harness;

/// <summary>Works out the answer to the parent gate's prompt as a reader would (shared by the window tests).</summary>
public static class GateAnswers
{
    private const string Digits = "零一二三四五六七八九";

    /// <summary>The value of a number written in Chinese words (0 to 99).</summary>
    public static int ValueOf(string words)
    {
        var ten = words.IndexOf('十');
        if (ten < 0) return Digits.IndexOf(words[0]);
        var tens = ten == 0 ? 1 : Digits.IndexOf(words[0]);
        var ones = ten == words.Length - 1 ? 0 : Digits.IndexOf(words[ten + 1]);
        return tens * 10 + ones;
    }

    /// <summary>The answer to a prompt "请输入 A加B 的答案".</summary>
    public static int Solve(string prompt)
    {
        var sum = prompt.Split(' ')[1];
        var parts = sum.Split('加');
        return ValueOf(parts[0]) + ValueOf(parts[1]);
    }
}
