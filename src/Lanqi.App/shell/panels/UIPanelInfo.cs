namespace Lanqi.App.Shell;

/// <summary>One row of the panel table: a panel's member name and its template's resource path.</summary>
public sealed class UIPanelInfo
{
    public UIPanelType panelType;
    public string panelTypeString = "";
    public string path = "";

    /// <summary>
    /// Sets <see cref="panelType"/> from <see cref="panelTypeString"/> (exact, case-sensitive member
    /// name); a type written in the table itself is ignored. False when the name is no member.
    /// </summary>
    public bool OnAfterDeserialize()
    {
        if (!UIPanelTypeNames.TryParse(panelTypeString, out var t)) return false;
        panelType = t;
        return true;
    }
}

/// <summary>Exact member-name parsing of <see cref="UIPanelType"/> (no numbers, no case folding).</summary>
public static class UIPanelTypeNames
{
    public static bool TryParse(string? name, out UIPanelType type)
    {
        type = default;
        if (string.IsNullOrEmpty(name) || !Enum.IsDefined(typeof(UIPanelType), name)) return false;
        type = Enum.Parse<UIPanelType>(name, ignoreCase: false);
        return true;
    }
}
