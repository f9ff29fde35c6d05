namespace WreckingHour.Scenes;

/// <summary>The slowly moving city behind the start screens and the menu.</summary>
public static class MenuBackdrop
{
    public static void Build(bool slow = true)
    {
    }
}
