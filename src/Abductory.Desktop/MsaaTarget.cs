using System.Runtime.InteropServices;
using Abductory.Engine.Core;
using Raylib_cs;

namespace Abductory.Desktop;

/// <summary>
/// Antialiasing drawn into a multisampled off-screen picture that is resolved into the window each frame. The
/// window itself is opened without samples, so the choice (off, 2x, 4x) can be made after the renderer is
/// known and changed while the game runs. Raylib has no multisampled buffers, so the few OpenGL calls for
/// them are made directly.
/// </summary>
public sealed unsafe class MsaaTarget : IDisposable
{
    private const uint Framebuffer = 0x8D40;
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Renderbuffer = 0x8D41;
    private const uint ColorAttachment0 = 0x8CE0;
    private const uint DepthAttachment = 0x8D00;
    private const uint Rgba8 = 0x8058;
    private const uint DepthComponent24 = 0x81A6;
    private const uint FramebufferComplete = 0x8CD5;
    private const uint ColorBufferBit = 0x4000;
    private const uint Nearest = 0x2600;
    private const uint RendererName = 0x1F01;

    private readonly Gl? gl;
    private uint fbo;
    private uint colour;
    private uint depth;
    private int width;
    private int height;
    private int samples;
    private bool failureLogged;
    private bool chosen;

    /// <summary>Samples the settings asked for and the renderer allows; 0 draws straight into the window.</summary>
    public int Samples { get; private set; }

    /// <summary>
    /// Whether the edges are smoothed by a filter after drawing instead of samples. Only asked for by name: on
    /// a software renderer it still costs about a third of a frame, too much for "auto" to pick.
    /// </summary>
    public bool EdgeFilter { get; private set; }

    /// <summary>The graphics driver's own name for itself, or "" when it cannot be read.</summary>
    public string Renderer { get; }

    public MsaaTarget()
    {
        gl = Gl.Load();
        Renderer = gl is { } g && g.getString(RendererName) is var name && name != null
            ? Marshal.PtrToStringUTF8((IntPtr)name) ?? ""
            : "";
    }

    /// <summary>Whether the renderer draws on the processor, where every sample costs a full pixel's shading.</summary>
    public static bool IsSoftwareRenderer(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("software", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("Basic Render", StringComparison.OrdinalIgnoreCase);

    /// <summary>Samples for a setting: "auto" picks none on a software renderer and 4 on a graphics card.</summary>
    public int SamplesFor(string setting) => setting switch
    {
        HostSettings.AntialiasOff => 0,
        HostSettings.Antialias2x => 2,
        HostSettings.Antialias4x => 4,
        HostSettings.AntialiasFilter => 0,
        _ => IsSoftwareRenderer(Renderer) || Renderer.Length == 0 ? 0 : 4,
    };

    /// <summary>Applies a setting; logs what it chose when that changes.</summary>
    public void Choose(string setting)
    {
        var wanted = gl is null ? 0 : SamplesFor(setting);
        var filter = setting == HostSettings.AntialiasFilter;
        if (wanted != Samples || filter != EdgeFilter || !chosen)
        {
            chosen = true;
            Samples = wanted;
            EdgeFilter = filter;
            var chosenName = wanted > 0 ? wanted + "x" : filter ? "edge filter" : "off";
            Log.Info($"Antialiasing {chosenName} ('{setting}', renderer '{Renderer}').");
        }
    }

    /// <summary>Starts drawing the frame into the multisampled picture; false draws straight into the window.</summary>
    public bool Begin(int frameWidth, int frameHeight)
    {
        if (Samples == 0 || gl is not { } g || !Ensure(g, frameWidth, frameHeight))
        {
            return false;
        }
        Raylib.BeginTextureMode(AsRenderTexture());
        return true;
    }

    /// <summary>Ends the drawing begun by <see cref="Begin"/>.</summary>
    public static void End() => Raylib.EndTextureMode();

    /// <summary>Resolves the last picture into a framebuffer of the same size (0 is the window).</summary>
    public void Resolve(uint target)
    {
        if (gl is not { } g || fbo == 0)
        {
            return;
        }
        g.bindFramebuffer(ReadFramebuffer, fbo);
        g.bindFramebuffer(DrawFramebuffer, target);
        g.blitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
        g.bindFramebuffer(Framebuffer, 0);
    }

    // Raylib's texture mode only needs the framebuffer's id and size to aim its drawing there.
    private RenderTexture2D AsRenderTexture() => new()
    {
        Id = fbo,
        Texture = new Texture2D { Width = width, Height = height, Mipmaps = 1 },
    };

    private bool Ensure(Gl g, int w, int h)
    {
        if (fbo != 0 && w == width && h == height && Samples == samples)
        {
            return true;
        }
        Release(g);
        uint id;
        g.genFramebuffers(1, &id);
        fbo = id;
        g.bindFramebuffer(Framebuffer, fbo);
        g.genRenderbuffers(1, &id);
        colour = id;
        g.bindRenderbuffer(Renderbuffer, colour);
        g.renderbufferStorageMultisample(Renderbuffer, Samples, Rgba8, w, h);
        g.framebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, colour);
        g.genRenderbuffers(1, &id);
        depth = id;
        g.bindRenderbuffer(Renderbuffer, depth);
        g.renderbufferStorageMultisample(Renderbuffer, Samples, DepthComponent24, w, h);
        g.framebufferRenderbuffer(Framebuffer, DepthAttachment, Renderbuffer, depth);
        var complete = g.checkFramebufferStatus(Framebuffer) == FramebufferComplete;
        g.bindRenderbuffer(Renderbuffer, 0);
        g.bindFramebuffer(Framebuffer, 0);
        width = w;
        height = h;
        samples = Samples;
        if (complete)
        {
            return true;
        }
        Release(g);
        if (!failureLogged)
        {
            failureLogged = true;
            Log.Warning($"Antialiasing {Samples}x is not available on '{Renderer}'; drawing without it.");
        }
        Samples = 0;
        return false;
    }

    private void Release(Gl g)
    {
        if (fbo == 0)
        {
            return;
        }
        uint id = fbo;
        g.deleteFramebuffers(1, &id);
        id = colour;
        g.deleteRenderbuffers(1, &id);
        id = depth;
        g.deleteRenderbuffers(1, &id);
        fbo = colour = depth = 0;
    }

    public void Dispose()
    {
        if (gl is { } g)
        {
            Release(g);
        }
    }

    /// <summary>The OpenGL entry points, from the system's OpenGL library; null when any is missing.</summary>
    private sealed class Gl
    {
        public delegate* unmanaged<uint, byte*> getString;
        public delegate* unmanaged<int, uint*, void> genFramebuffers;
        public delegate* unmanaged<int, uint*, void> deleteFramebuffers;
        public delegate* unmanaged<uint, uint, void> bindFramebuffer;
        public delegate* unmanaged<uint, uint> checkFramebufferStatus;
        public delegate* unmanaged<int, uint*, void> genRenderbuffers;
        public delegate* unmanaged<int, uint*, void> deleteRenderbuffers;
        public delegate* unmanaged<uint, uint, void> bindRenderbuffer;
        public delegate* unmanaged<uint, int, uint, int, int, void> renderbufferStorageMultisample;
        public delegate* unmanaged<uint, uint, uint, uint, void> framebufferRenderbuffer;
        public delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer;

        public static Gl? Load()
        {
            var name = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS()
                ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
                : "libGL.so.1";
            if (!NativeLibrary.TryLoad(name, out var library))
            {
                Log.Warning($"OpenGL library '{name}' not found; antialiasing is off.");
                return null;
            }
            // Newer entry points may only be reachable through the context's own lookup.
            delegate* unmanaged<byte*, IntPtr> lookup = null;
            if (NativeLibrary.TryGetExport(library, OperatingSystem.IsWindows() ? "wglGetProcAddress" : "glXGetProcAddressARB",
                    out var lookupAddress))
            {
                lookup = (delegate* unmanaged<byte*, IntPtr>)lookupAddress;
            }
            var missing = false;
            IntPtr Find(string entry)
            {
                if (NativeLibrary.TryGetExport(library, entry, out var address) && address != IntPtr.Zero)
                {
                    return address;
                }
                if (lookup != null)
                {
                    var bytes = System.Text.Encoding.ASCII.GetBytes(entry + "\0");
                    fixed (byte* text = bytes)
                    {
                        address = lookup(text);
                    }
                    // Windows' lookup answers 1, 2, 3 or -1 for "not here".
                    if (address is not (0 or 1 or 2 or 3 or -1))
                    {
                        return address;
                    }
                }
                missing = true;
                return IntPtr.Zero;
            }
            var gl = new Gl
            {
                getString = (delegate* unmanaged<uint, byte*>)Find("glGetString"),
                genFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenFramebuffers"),
                deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteFramebuffers"),
                bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Find("glBindFramebuffer"),
                checkFramebufferStatus = (delegate* unmanaged<uint, uint>)Find("glCheckFramebufferStatus"),
                genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenRenderbuffers"),
                deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteRenderbuffers"),
                bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Find("glBindRenderbuffer"),
                renderbufferStorageMultisample =
                    (delegate* unmanaged<uint, int, uint, int, int, void>)Find("glRenderbufferStorageMultisample"),
                framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Find("glFramebufferRenderbuffer"),
                blitFramebuffer =
                    (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Find("glBlitFramebuffer"),
            };
            if (missing)
            {
                Log.Warning("This OpenGL lacks multisampled framebuffers; antialiasing is off.");
                return null;
            }
            return gl;
        }
    }
}
