using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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
    const int BlockFrames = 2048;   // about 43 ms a block; the stream holds two, so slow frames do not starve it

    readonly GameLoop loop;
    readonly SoftwareMixer mixer = new(Rate);
    readonly float[] block = new float[BlockFrames * 2];
    readonly bool device;
    AudioStream stream;
    double lastSilent;

    public AudioOutput(GameLoop loop, Log log)
    {
        this.loop = loop;
        QuietAlsa();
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

    // ALSA prints every failed probe of a missing sound card to standard error; our own log says
    // once what matters, so its messages are dropped (on Linux, when the library is there).
    static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&IgnoreAlsaMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void IgnoreAlsaMessage(nint file, int line, nint function, int error, nint format) { }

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
