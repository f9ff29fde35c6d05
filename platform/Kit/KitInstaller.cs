using Platform.Core;

namespace Platform.Kit;

/// <summary>The character kit's part of a run: its layer names and its scenario lines.</summary>
public static class KitInstaller
{
    public static void Install(Engine engine)
    {
        KitLayers.Name();
        KitScenario.Register();
    }
}
