using Platform.Core;

namespace WreckingHour.Ads;

/// <summary>Where the ads' memory gate reads the device's memory report (<c>--meminfo FILE</c>).</summary>
public sealed class MemoryGateOptions
{
    public string MeminfoPath = "/proc/meminfo";
}

public static class MemoryGateEngineOptions
{
    extension(EngineOptions options)
    {
        /// <summary>Shorthand for <see cref="MemoryGateOptions.MeminfoPath"/>.</summary>
        public string MeminfoPath
        {
            get => options.For<MemoryGateOptions>().MeminfoPath;
            set => options.For<MemoryGateOptions>().MeminfoPath = value;
        }
    }
}
