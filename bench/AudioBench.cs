/*
 * Times the preloading of the sound clips, then renders about four seconds of sound for each voice
 * count into a buffer, with no pacing, and prints the time taken as a share of those four seconds.
 * Each round creates its own looping sources and destroys them before the next, so the counts do
 * not add up. The optional export comes last and reuses the preloaded clips.
 */
using System.Diagnostics;
using System.Numerics;
using Platform.Audio;
using Platform.Core;

namespace Bench;

/// <summary>
/// How long synthesis takes at start-up, and what share of one core the mixer needs per second of sound
/// as voices pile up. With <c>--wav DIR</c> it also writes every clip as a 16-bit WAV to listen to.
/// </summary>
static class AudioBench
{
    [BenchCase("audio", "clip synthesis time; mixer cost per second of sound at 1..64 voices [--wav DIR]")]
    static void Run(string[] args)
    {
        var sw = Stopwatch.StartNew();
        Sounds.Preload();
        Console.WriteLine($"synthesised {Sounds.Names.Count} clips in {sw.ElapsedMilliseconds} ms (parallel)");

        using var e = new Engine();
        var backend = new NullAudioBackend();
        AudioSource.Backend = backend;
        new GameObject("ears").AddComponent<AudioListener>();
        var buf = new float[2 * 512];
        Console.WriteLine("voices  cpu share of real time");
        foreach (int voices in new[] { 1, 8, 32, 64 })
        {
            var sources = new List<AudioSource>();
            for (int i = 0; i < voices; i++)
            {
                var go = new GameObject("v" + i);
                // Rows of eight around the origin: voice 10 sits at (-2, 0, 1). Even voice 63 is
                // well within MaxDistance.
                go.Transform.Position = new Vector3(i % 8 - 4, 0, i / 8);
                var s = go.AddComponent<AudioSource>();
                s.SpatialBlend = 1; s.MaxDistance = 50; s.Loop = true;
                s.Clip = Sounds.Get(Sounds.Names[i % Sounds.Names.Count]);
                s.Play();
                sources.Add(s);
            }
            // Runs before the clock restarts, so the first update with the new sources is not
            // counted.
            backend.Update(e);
            // Each block is 512 stereo frames, hence the 2 * 512 floats in buf. At a rate of 48000
            // this would be 375 blocks.
            int blocks = Synth.Rate * 4 / 512;   // four seconds of sound
            sw.Restart();
            for (int b = 0; b < blocks; b++)
            {
                if (b % 3 == 0) backend.Update(e);   // a frame's update every ~35 ms of sound
                backend.Mixer.Render(buf);
            }
            double share = sw.Elapsed.TotalSeconds / 4.0;
            Console.WriteLine($"{voices,6}  {share * 100,6:0.00} %");
            foreach (var s in sources) { s.Stop(); Objects.Destroy(s.GameObject); }
            e.Tick();
        }

        int w = Array.IndexOf(args, "--wav");
        // A trailing --wav without a directory is ignored.
        if (w >= 0 && w + 1 < args.Length)
        {
            Directory.CreateDirectory(args[w + 1]);
            foreach (var n in Sounds.Names) WriteWav(Path.Combine(args[w + 1], n + ".wav"), Sounds.Get(n));
            Console.WriteLine($"wrote {Sounds.Names.Count} WAVs to {args[w + 1]}");
        }
    }

    static void WriteWav(string path, AudioClip c)
    {
        using var f = File.Create(path);
        using var o = new BinaryWriter(f);
        var s = c.Samples;
        // The RIFF size leaves out its own first 8 bytes: 1000 samples give 2036 here and 2000 for
        // the data chunk.
        o.Write("RIFF"u8); o.Write(36 + s.Length * 2); o.Write("WAVEfmt "u8); o.Write(16);
        o.Write((short)1); o.Write((short)1); o.Write(c.SampleRate); o.Write(c.SampleRate * 2);
        o.Write((short)2); o.Write((short)16); o.Write("data"u8); o.Write(s.Length * 2);
        // The clamp keeps samples outside -1..1 from wrapping in the cast: 1.5 scales to 49150 and
        // is stored as 32767.
        foreach (var x in s) o.Write((short)Math.Clamp(x * 32767f, -32768f, 32767f));
    }
}
