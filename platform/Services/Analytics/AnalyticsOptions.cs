using Platform.Services.Analytics;

using Platform.Core;

namespace Platform.Services.Analytics
{
    /// <summary>The analytics service's options (<c>engine.Options.For&lt;AnalyticsOptions&gt;()</c>).</summary>
    public sealed class AnalyticsOptions
    {
        /// <summary>The remote-configuration "server" file (else remote-config.json in the data directory).</summary>
        public string RemoteConfigPath;
    }
}

namespace Platform.Services.Analytics
{
    public static class AnalyticsEngineOptions
    {
        extension(EngineOptions options)
        {
            /// <summary>Shorthand for the analytics options' <see cref="AnalyticsOptions.RemoteConfigPath"/>.</summary>
            public string RemoteConfigPath
            {
                get => options.For<AnalyticsOptions>().RemoteConfigPath;
                set => options.For<AnalyticsOptions>().RemoteConfigPath = value;
            }
        }
    }
}
