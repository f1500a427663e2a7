namespace Lanqi.Engine; internal static class EnginePlaceholder { }
