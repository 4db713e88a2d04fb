using Raylib_cs;
using Ravavad.Platform.Audio;
using Ravavad.Platform.Core;
using Ravavad.Platform.Loop;

namespace Ravavad.Desktop;

/// <summary>
/// Plays the software mix through the sound device as one stereo float stream, topped up
/// after every frame. Without a device the game runs silently (said once in the log) and the
/// playheads still move on with real time, so sounds end when they would have.
/// </summary>
sealed unsafe class AudioOutput : IDisposable
{
    const int Rate = 48000;
    const int BlockFrames = 1024;   // about 21 ms a block; the stream holds two

    readonly GameLoop loop;
    readonly SoftwareMixer mixer = new(Rate);
    readonly float[] block = new float[BlockFrames * 2];
    readonly bool device;
    AudioStream stream;
    double lastSilent;

    public AudioOutput(GameLoop loop, Log log)
    {
        this.loop = loop;
        Raylib.InitAudioDevice();
        device = Raylib.IsAudioDeviceReady();
        if (!device)
        {
            log.Warning("No audio device: the game runs silently");
            lastSilent = loop.Clock.Seconds;
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        stream = Raylib.LoadAudioStream(Rate, 32, 2);
        Raylib.PlayAudioStream(stream);
    }

    public bool HasDevice => device;

    /// <summary>Refills whatever the device has played since the last call.</summary>
    public void Pump()
    {
        if (!device)
        {
            double now = loop.Clock.Seconds;
            int frames = (int)((now - lastSilent) * Rate);
            if (frames <= 0) return;
            lastSilent += frames / (double)Rate;
            mixer.Advance(loop, frames);
            return;
        }
        // The stream has two blocks; refill each one the device has finished.
        for (int n = 0; n < 2 && Raylib.IsAudioStreamProcessed(stream); n++)
        {
            mixer.Mix(loop, block);
            fixed (float* p = block) Raylib.UpdateAudioStream(stream, p, BlockFrames);
        }
    }

    public void Dispose()
    {
        if (device)
        {
            Raylib.UnloadAudioStream(stream);
            Raylib.CloseAudioDevice();
        }
    }
}
