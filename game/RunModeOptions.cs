namespace WreckingHour;

/// <summary>How this run was asked to go (<c>engine.Options.For&lt;RunModeOptions&gt;()</c>): a script, the bot, a replay or a recording.</summary>
public sealed class RunModeOptions
{
    /// <summary>The scenario script being run, or null.</summary>
    public string ScriptPath;
    /// <summary>The bot plays (<c>--bot</c>, or a recording made with it).</summary>
    public bool Bot;
    /// <summary>The recording being replayed, or null.</summary>
    public string ReplayPath;
    /// <summary>Where this run's input is recorded, or null.</summary>
    public string RecordPath;
}
