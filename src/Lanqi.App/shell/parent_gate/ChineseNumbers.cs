namespace Lanqi.App.Shell;

/// <summary>Whole numbers from 0 to 99 written in Chinese words ("七", "十二", "二十五").</summary>
public static class ChineseNumbers
{
    private const string Digits = "零一二三四五六七八九";

    public static string Words(int n)
    {
        if (n is < 0 or > 99) throw new ArgumentOutOfRangeException(nameof(n));
        if (n < 10) return Digits[n].ToString();
        var tens = n / 10;
        var ones = n % 10;
        return (tens == 1 ? "" : Digits[tens].ToString()) + "十" + (ones == 0 ? "" : Digits[ones].ToString());
    }
}
