/*
 * Advances the mixer by elapsed engine clock time, as no device pulls samples.
 */
using System.Numerics;
using Platform.Core;

namespace Platform.Audio;

public sealed class NullAudioBackend : MixingBackend
{
    double _last = double.NaN;
    public NullAudioBackend() : base(Synth.Rate) { }
    public override bool HasDevice => false;

    protected override void Sync()
    {
        double now = Engine.Current?.Clock.RealTime ?? 0;
        // On the first call, or when the clock has gone back, only the baseline is reset and
        // nothing advances.
        if (double.IsNaN(_last) || now < _last) { _last = now; return; }
        double dt = now - _last;
        _last = now;
        if (dt > 0) Mixer.Advance(dt);
    }
}
