/*
 * Binds OpenGL entry points to static function pointers, so that managed code calls the driver
 * directly with raw handles and unmanaged pointers. Load must run with a GL context present before
 * anything else is used: it fills the pointer fields from variables inside the native raylib
 * library, and until then they are null. GetString, GetInt and Uniform wrap three of those
 * pointers for callers who want managed values. The fields are shared by the whole process, so a
 * later Load replaces them for every caller. The constants are the numeric values that GL defines
 * for its enums.
 */
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// The OpenGL calls the 3D drawing needs beyond what rlgl offers (multisampled framebuffers, blits,
/// instanced draws with 32-bit indices). They come from the same GL loader raylib uses inside its native
/// library, read after the window (and its GL context) exists.
/// </summary>
internal static unsafe class Gl
{
    /// <summary>
    /// Texture units are numbered consecutively from Texture0, so unit 2 is Texture0 + 2 = 0x84C2.
    /// A sampler uniform takes the plain unit number, 2, and not this enum value.
    /// </summary>
    public const uint Texture2D = 0x0DE1, Texture0 = 0x84C0;
    /// <summary>
    /// Binding to Framebuffer sets both the read and the draw target. The two separate names let a
    /// blit have different source and destination framebuffers.
    /// </summary>
    public const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    public const uint ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, FramebufferComplete = 0x8CD5;
    /// <summary>
    /// These are bit flags for Clear and BlitFramebuffer and may be combined: colour and depth
    /// together are 0x4000 | 0x0100 = 0x4100.
    /// </summary>
    public const uint ColorBufferBit = 0x4000, DepthBufferBit = 0x0100;
    public const uint Rgba8 = 0x8058, Rgba = 0x1908, UnsignedByte = 0x1401, UnsignedShort = 0x1403, UnsignedInt = 0x1405, Float = 0x1406;
    public const uint DepthComponent = 0x1902, DepthComponent24 = 0x81A6, DepthComponent16 = 0x81A5;
    /// <summary>
    /// LinearMipmapLinear is valid only as a minifying filter, and a texture using it needs its
    /// full mipmap chain before it can be sampled properly. Depth can be blitted only with Nearest.
    /// </summary>
    public const uint Nearest = 0x2600, Linear = 0x2601, LinearMipmapLinear = 0x2703;
    public const uint TextureMagFilter = 0x2800, TextureMinFilter = 0x2801, TextureWrapS = 0x2802, TextureWrapT = 0x2803;
    public const uint ClampToEdge = 0x812F, Repeat = 0x2901;
    /// <summary>
    /// With the compare mode set to CompareRefToTexture, sampling a depth texture returns the
    /// result of a depth test against a reference value instead of the stored depth. Lequal passes
    /// where the reference is not greater than the stored value.
    /// </summary>
    public const uint TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D, CompareRefToTexture = 0x884E, Lequal = 0x0203;
    public const uint MaxSamples = 0x8D57, FramebufferBinding = 0x8CA6;
    public const uint DepthTest = 0x0B71, Blend = 0x0BE2, CullFace = 0x0B44, PolygonOffsetFill = 0x8037;
    public const uint SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, One = 1, Zero = 0, Back = 0x0405, Ccw = 0x0901;
    public const uint FuncAdd = 0x8006;
    public const uint ArrayBuffer = 0x8892, ElementArrayBuffer = 0x8893, StaticDraw = 0x88E4, StreamDraw = 0x88E0;
    /// <summary>
    /// None is passed to DrawBuffer and ReadBuffer to select no colour buffer, as a framebuffer
    /// with only a depth attachment calls for.
    /// </summary>
    public const uint Triangles = 0x0004, None = 0;

    /// <summary>
    /// Every type list below ends with the return type and must match the C signature exactly,
    /// because a wrong width or order corrupts the call without any compile error. GL enums and
    /// object names are uint here, sizes and counts int, and GLboolean a byte holding 0 or 1.
    /// </summary>
    public static delegate* unmanaged<int, uint*, void> GenFramebuffers;
    public static delegate* unmanaged<int, uint*, void> DeleteFramebuffers;
    public static delegate* unmanaged<uint, uint, void> BindFramebuffer;
    public static delegate* unmanaged<uint, uint, uint, uint, int, void> FramebufferTexture2D;
    public static delegate* unmanaged<uint, uint, uint, uint, void> FramebufferRenderbuffer;
    public static delegate* unmanaged<uint, uint> CheckFramebufferStatus;
    public static delegate* unmanaged<int, uint*, void> GenRenderbuffers;
    public static delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
    public static delegate* unmanaged<uint, uint, void> BindRenderbuffer;
    /// <summary>
    /// The second argument is the sample count, which may not exceed what GetInt(MaxSamples)
    /// returns. Attachments of one framebuffer need equal sample counts to be complete.
    /// </summary>
    public static delegate* unmanaged<uint, int, uint, int, int, void> RenderbufferStorageMultisample;
    /// <summary>
    /// Takes two rectangles as corner pairs (x0, y0, x1, y1), source first, and not as width and
    /// height. Resolving a multisampled source requires both rectangles to have the same size.
    /// </summary>
    public static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer;
    public static delegate* unmanaged<uint, int*, void> GetIntegerv;
    public static delegate* unmanaged<int, uint*, void> GenTextures;
    public static delegate* unmanaged<int, uint*, void> DeleteTextures;
    public static delegate* unmanaged<uint, uint, void> BindTexture;
    public static delegate* unmanaged<uint, void> ActiveTexture;
    /// <summary>
    /// The last argument may be null, which allocates storage without filling it, as for a render
    /// target.
    /// </summary>
    public static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexImage2D;
    public static delegate* unmanaged<uint, uint, int, void> TexParameteri;
    public static delegate* unmanaged<uint, void> GenerateMipmap;
    public static delegate* unmanaged<int, uint*, void> GenVertexArrays;
    public static delegate* unmanaged<int, uint*, void> DeleteVertexArrays;
    /// <summary>
    /// A vertex array remembers its element buffer binding and its attribute setup, but not the
    /// current ArrayBuffer binding. Binding an element buffer while another vertex array is bound
    /// therefore changes that array's indices.
    /// </summary>
    public static delegate* unmanaged<uint, void> BindVertexArray;
    public static delegate* unmanaged<int, uint*, void> GenBuffers;
    public static delegate* unmanaged<int, uint*, void> DeleteBuffers;
    public static delegate* unmanaged<uint, uint, void> BindBuffer;
    public static delegate* unmanaged<uint, nint, void*, uint, void> BufferData;
    public static delegate* unmanaged<uint, nint, nint, void*, void> BufferSubData;
    /// <summary>
    /// The nint is a byte offset into the buffer bound to ArrayBuffer at the moment of the call, so
    /// that buffer has to be bound first.
    /// </summary>
    public static delegate* unmanaged<uint, int, uint, byte, int, nint, void> VertexAttribPointer;
    public static delegate* unmanaged<uint, void> EnableVertexAttribArray;
    public static delegate* unmanaged<uint, void> DisableVertexAttribArray;
    /// <summary>
    /// A divisor of 0 advances the attribute per vertex, and 1 advances it once per instance.
    /// </summary>
    public static delegate* unmanaged<uint, uint, void> VertexAttribDivisor;
    /// <summary>
    /// Sets the constant value an attribute supplies while its array is disabled.
    /// </summary>
    public static delegate* unmanaged<uint, float, float, float, float, void> VertexAttrib4f;
    /// <summary>
    /// The nint is a byte offset into the bound element buffer, not an index number: starting at
    /// index 300 with 32-bit indices means 300 * 4 = 1200. The last argument is the instance count.
    /// </summary>
    public static delegate* unmanaged<uint, int, uint, nint, int, void> DrawElementsInstanced;
    public static delegate* unmanaged<uint, int, uint, nint, void> DrawElements;
    public static delegate* unmanaged<uint, int, int, void> DrawArrays;
    public static delegate* unmanaged<uint, void> UseProgram;
    public static delegate* unmanaged<uint, byte*, int> GetUniformLocation;
    public static delegate* unmanaged<int, int, void> Uniform1i;
    public static delegate* unmanaged<int, float, void> Uniform1f;
    public static delegate* unmanaged<int, float, float, void> Uniform2f;
    public static delegate* unmanaged<int, float, float, float, void> Uniform3f;
    public static delegate* unmanaged<int, float, float, float, float, void> Uniform4f;
    /// <summary>
    /// With the transpose byte at 0, GL reads the sixteen floats column by column. A row-vector
    /// Matrix4x4 passed unchanged therefore acts in the shader as matrix * vector.
    /// </summary>
    public static delegate* unmanaged<int, int, byte, float*, void> UniformMatrix4fv;
    public static delegate* unmanaged<uint, void> Enable;
    public static delegate* unmanaged<uint, void> Disable;
    /// <summary>
    /// The mask also governs Clear: with depth writes off, clearing the depth buffer has no effect.
    /// ColorMask limits colour clears in the same way.
    /// </summary>
    public static delegate* unmanaged<byte, void> DepthMask;
    public static delegate* unmanaged<uint, uint, void> BlendFunc;
    public static delegate* unmanaged<uint, void> BlendEquation;
    public static delegate* unmanaged<uint, void> CullFaceMode;
    public static delegate* unmanaged<uint, void> FrontFace;
    public static delegate* unmanaged<float, float, void> PolygonOffset;
    public static delegate* unmanaged<int, int, int, int, void> Viewport;
    public static delegate* unmanaged<float, float, float, float, void> ClearColor;
    public static delegate* unmanaged<uint, void> Clear;
    public static delegate* unmanaged<byte, byte, byte, byte, void> ColorMask;
    /// <summary>
    /// Rows arrive bottom first, since GL puts the origin at the lower left.
    /// </summary>
    public static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> ReadPixels;
    public static delegate* unmanaged<uint, void> DrawBuffer;
    public static delegate* unmanaged<uint, void> ReadBuffer;
    /// <summary>
    /// Blocks until the GPU has completed all earlier commands.
    /// </summary>
    public static delegate* unmanaged<void> Finish;
    public static delegate* unmanaged<uint, byte*> GetStringPointer;

    public const uint VendorString = 0x1F00, RendererString = 0x1F01, VersionString = 0x1F02;

    /// <summary>Reads the function pointers; call whenever a window's GL context has been made.</summary>
    public static void Load()
    {
        // Resolving the name on behalf of the Raylib_cs assembly is meant to reach the same loaded
        // module that raylib itself uses. Another copy would have its own loader variables, still
        // unfilled.
        nint lib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        nint P(string name)
        {
            // The export is a variable that holds the function's address, not the function itself,
            // hence the extra read through slot. A missing export throws here, while a zero value
            // means that the loader did not find the function or has not run yet.
            nint slot = NativeLibrary.GetExport(lib, "glad_gl" + name);
            nint fn = *(nint*)slot;
            if (fn == 0) throw new InvalidOperationException($"OpenGL function gl{name} is not available.");
            return fn;
        }
        // The fields are assigned one by one, so an exception from P leaves the earlier ones
        // updated and the later ones as they were. A new entry point needs both a field above and
        // a line here, with identical types.
        GenFramebuffers = (delegate* unmanaged<int, uint*, void>)P("GenFramebuffers");
        DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)P("DeleteFramebuffers");
        BindFramebuffer = (delegate* unmanaged<uint, uint, void>)P("BindFramebuffer");
        FramebufferTexture2D = (delegate* unmanaged<uint, uint, uint, uint, int, void>)P("FramebufferTexture2D");
        FramebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)P("FramebufferRenderbuffer");
        CheckFramebufferStatus = (delegate* unmanaged<uint, uint>)P("CheckFramebufferStatus");
        GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)P("GenRenderbuffers");
        DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)P("DeleteRenderbuffers");
        BindRenderbuffer = (delegate* unmanaged<uint, uint, void>)P("BindRenderbuffer");
        RenderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)P("RenderbufferStorageMultisample");
        BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)P("BlitFramebuffer");
        GetIntegerv = (delegate* unmanaged<uint, int*, void>)P("GetIntegerv");
        GenTextures = (delegate* unmanaged<int, uint*, void>)P("GenTextures");
        DeleteTextures = (delegate* unmanaged<int, uint*, void>)P("DeleteTextures");
        BindTexture = (delegate* unmanaged<uint, uint, void>)P("BindTexture");
        ActiveTexture = (delegate* unmanaged<uint, void>)P("ActiveTexture");
        TexImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)P("TexImage2D");
        TexParameteri = (delegate* unmanaged<uint, uint, int, void>)P("TexParameteri");
        GenerateMipmap = (delegate* unmanaged<uint, void>)P("GenerateMipmap");
        GenVertexArrays = (delegate* unmanaged<int, uint*, void>)P("GenVertexArrays");
        DeleteVertexArrays = (delegate* unmanaged<int, uint*, void>)P("DeleteVertexArrays");
        BindVertexArray = (delegate* unmanaged<uint, void>)P("BindVertexArray");
        GenBuffers = (delegate* unmanaged<int, uint*, void>)P("GenBuffers");
        DeleteBuffers = (delegate* unmanaged<int, uint*, void>)P("DeleteBuffers");
        BindBuffer = (delegate* unmanaged<uint, uint, void>)P("BindBuffer");
        BufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)P("BufferData");
        BufferSubData = (delegate* unmanaged<uint, nint, nint, void*, void>)P("BufferSubData");
        VertexAttribPointer = (delegate* unmanaged<uint, int, uint, byte, int, nint, void>)P("VertexAttribPointer");
        EnableVertexAttribArray = (delegate* unmanaged<uint, void>)P("EnableVertexAttribArray");
        DisableVertexAttribArray = (delegate* unmanaged<uint, void>)P("DisableVertexAttribArray");
        VertexAttribDivisor = (delegate* unmanaged<uint, uint, void>)P("VertexAttribDivisor");
        VertexAttrib4f = (delegate* unmanaged<uint, float, float, float, float, void>)P("VertexAttrib4f");
        DrawElementsInstanced = (delegate* unmanaged<uint, int, uint, nint, int, void>)P("DrawElementsInstanced");
        DrawElements = (delegate* unmanaged<uint, int, uint, nint, void>)P("DrawElements");
        DrawArrays = (delegate* unmanaged<uint, int, int, void>)P("DrawArrays");
        UseProgram = (delegate* unmanaged<uint, void>)P("UseProgram");
        GetUniformLocation = (delegate* unmanaged<uint, byte*, int>)P("GetUniformLocation");
        Uniform1i = (delegate* unmanaged<int, int, void>)P("Uniform1i");
        Uniform1f = (delegate* unmanaged<int, float, void>)P("Uniform1f");
        Uniform2f = (delegate* unmanaged<int, float, float, void>)P("Uniform2f");
        Uniform3f = (delegate* unmanaged<int, float, float, float, void>)P("Uniform3f");
        Uniform4f = (delegate* unmanaged<int, float, float, float, float, void>)P("Uniform4f");
        UniformMatrix4fv = (delegate* unmanaged<int, int, byte, float*, void>)P("UniformMatrix4fv");
        Enable = (delegate* unmanaged<uint, void>)P("Enable");
        Disable = (delegate* unmanaged<uint, void>)P("Disable");
        DepthMask = (delegate* unmanaged<byte, void>)P("DepthMask");
        BlendFunc = (delegate* unmanaged<uint, uint, void>)P("BlendFunc");
        BlendEquation = (delegate* unmanaged<uint, void>)P("BlendEquation");
        // The field name differs from GL's because CullFace is already the constant passed to
        // Enable and Disable. GetStringPointer likewise leaves the name GetString to the managed
        // wrapper.
        CullFaceMode = (delegate* unmanaged<uint, void>)P("CullFace");
        FrontFace = (delegate* unmanaged<uint, void>)P("FrontFace");
        PolygonOffset = (delegate* unmanaged<float, float, void>)P("PolygonOffset");
        Viewport = (delegate* unmanaged<int, int, int, int, void>)P("Viewport");
        ClearColor = (delegate* unmanaged<float, float, float, float, void>)P("ClearColor");
        Clear = (delegate* unmanaged<uint, void>)P("Clear");
        ColorMask = (delegate* unmanaged<byte, byte, byte, byte, void>)P("ColorMask");
        ReadPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)P("ReadPixels");
        DrawBuffer = (delegate* unmanaged<uint, void>)P("DrawBuffer");
        ReadBuffer = (delegate* unmanaged<uint, void>)P("ReadBuffer");
        Finish = (delegate* unmanaged<void>)P("Finish");
        GetStringPointer = (delegate* unmanaged<uint, byte*>)P("GetString");
    }

    /// <summary>One of GL's strings (vendor, renderer, version), empty when the driver gives none.</summary>
    public static string GetString(uint name) => Marshal.PtrToStringAnsi((nint)GetStringPointer(name)) ?? "";

    /// <summary>The renderer GL names ("llvmpipe (LLVM 15.0.7, 256 bits)", a GPU's model).</summary>
    public static string RendererName => GetString(RendererString);

    /// <summary>
    /// Only for names that yield a single integer, such as MaxSamples or FramebufferBinding. GL
    /// writes as many values as the name has, and v has room for one.
    /// </summary>
    public static int GetInt(uint name)
    {
        int v;
        GetIntegerv(name, &v);
        return v;
    }

    /// <summary>
    /// Asks the driver on each call and keeps no cache. The result is -1 when the program has no
    /// active uniform of that name, which includes one the shader compiler removed, and GL's
    /// Uniform calls ignore a location of -1.
    /// </summary>
    public static int Uniform(uint program, string name)
    {
        int n = System.Text.Encoding.ASCII.GetByteCount(name);
        // C strings end in a zero byte, so a name of 5 ASCII characters takes 6 bytes. The buffer
        // lives on the stack and is valid only until this method returns, which suffices because
        // GL does not keep the pointer.
        byte* buf = stackalloc byte[n + 1];
        System.Text.Encoding.ASCII.GetBytes(name, new Span<byte>(buf, n));
        buf[n] = 0;
        return GetUniformLocation(program, buf);
    }
}
