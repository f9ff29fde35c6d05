using Platform.Core;

namespace WreckingHour.Scenes;

/// <summary>Which start screen the first scene shows (<c>--start splash|loading</c>).</summary>
public sealed class StartScreenOptions
{
    public string StartScreen = "splash";
}

public static class StartScreenEngineOptions
{
    extension(EngineOptions options)
    {
        /// <summary>Shorthand for <see cref="StartScreenOptions.StartScreen"/>.</summary>
        public string StartScreen
        {
            get => options.For<StartScreenOptions>().StartScreen;
            set => options.For<StartScreenOptions>().StartScreen = value;
        }
    }
}
