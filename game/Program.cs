using Platform.Core;
using WreckingHour.Scenes;

namespace WreckingHour;

public static class Program
{
    public static int Main(string[] args)
    {
        using var engine = new Engine(new EngineOptions { Headless = true, ConsoleLog = true });
        BuildList.Register(engine);
        engine.Boot();
        engine.Run(seconds: 1);
        return 0;
    }
}
