namespace Lanqi.App.Shell;

/// <summary>The product's one name, as the window title, the login page and the agreements say it.</summary>
public static class Product
{
    public const string Name = "澜启";
}
