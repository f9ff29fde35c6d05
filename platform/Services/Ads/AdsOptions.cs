using Platform.Services.Ads;

using Platform.Core;

namespace Platform.Services.Ads
{
    /// <summary>The ads SDK's options (<c>engine.Options.For&lt;AdsOptions&gt;()</c>).</summary>
    public sealed class AdsOptions
    {
        /// <summary>The simulated ad network's settings file; null for its defaults.</summary>
        public string ConfigPath;
    }
}

namespace Platform.Services.Ads
{
    public static class AdsEngineOptions
    {
        extension(EngineOptions options)
        {
            /// <summary>Shorthand for the ads options' <see cref="AdsOptions.ConfigPath"/>.</summary>
            public string AdsConfigPath
            {
                get => options.For<AdsOptions>().ConfigPath;
                set => options.For<AdsOptions>().ConfigPath = value;
            }
        }
    }
}
