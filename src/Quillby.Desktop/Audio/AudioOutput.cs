using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quillby.Platform;
using Quillby.Platform.Hosting;
using Raylib_cs;

namespace Quillby.Desktop.Audio;

/// <summary>Fills a mono buffer of samples at a rate (the platform mixer's mix call).</summary>
public delegate void MixFunction(Span<float> output, int sampleRate, int channels);

/// <summary>
/// Streams the platform's software mix to the sound card through a raylib audio stream, topping it
/// up after every frame of the host's loop. With no device the game plays on silently after one log line.
/// </summary>
internal sealed unsafe class AudioOutput : IHostDevice, IDisposable
{
    public const int SampleRate = 44100;
    public const int BufferFrames = 2048;
    private readonly float[] _buffer = new float[BufferFrames];
    private AudioStream _stream;
    private MixFunction? _mix;

    public bool Active { get; private set; }
    /// <summary>The loudest sample sent to the device so far (0..1), to tell sound from silence in a scripted run.</summary>
    public float Peak { get; private set; }
    /// <summary>Buffers sent to the device so far.</summary>
    public long BuffersSent { get; private set; }

    public void Open(bool enabled)
    {
        if (!enabled) { Log.Info("Sound is off (--mute): playing silently."); return; }
        QuietAlsa();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No audio device could be opened: playing silently.");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream(SampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            Log.Info("The audio stream could not be opened: playing silently.");
            Raylib.CloseAudioDevice();
            return;
        }
        Raylib.PlayAudioStream(_stream);
        Active = true;
    }

    // ALSA prints a screenful of errors on machines without a sound card; the one log line above says it all.
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetAlsaErrorHandler(delegate* unmanaged<nint, int, nint, int, nint, void> handler);

    [UnmanagedCallersOnly]
    private static void IgnoreAlsaError(nint file, int line, nint function, int err, nint fmt) { }

    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { SetAlsaErrorHandler(&IgnoreAlsaError); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    public void Attach(MixFunction? mix) => _mix = mix;

    void IHostDevice.BeforeFrame(GameHost host, int frame, float dt) { }

    void IHostDevice.AfterFrame(GameHost host, int frame) => Pump();

    bool IHostDevice.StopRequested => false;

    /// <summary>Refills every buffer the device has finished with.</summary>
    public void Pump()
    {
        if (!Active) return;
        int guard = 4;
        while (guard-- > 0 && Raylib.IsAudioStreamProcessed(_stream))
        {
            var span = _buffer.AsSpan();
            span.Clear();
            _mix?.Invoke(span, SampleRate, 1);
            float peak = Peak;
            for (int i = 0; i < span.Length; i++) { float v = MathF.Abs(span[i]); if (v > peak) peak = v; }
            Peak = peak;
            BuffersSent++;
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (!Active) return;
        Active = false;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
