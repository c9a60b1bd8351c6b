using System.Runtime.InteropServices;
using Raylib_cs;

namespace DinoCare.Engine.Raylib;

/// <summary>
/// Turns on a depth texture's own comparison with linear filtering, so that one shadow lookup compares
/// and blends 2 x 2 texels (Raylib has no call for the comparison mode, so it is set through the system's
/// OpenGL library). Where that library cannot be found the shadows are filtered in the shader instead.
/// </summary>
internal static unsafe class DepthCompare
{
    private const int Texture2DTarget = 0x0DE1;
    private const int CompareMode = 0x884C;
    private const int CompareRefToTexture = 0x884E;
    private const int CompareFunc = 0x884D;
    private const int LessOrEqual = 0x0203;
    private const int MinFilter = 0x2801;
    private const int MagFilter = 0x2800;
    private const int Linear = 0x2601;

    private static readonly string[] LibraryNames = OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];

    private static delegate* unmanaged<int, int, int, void> _texParameteri;
    private static bool _looked;

    /// <summary>Sets the comparison on each texture; false (and nothing changed) where it cannot be set.</summary>
    public static bool TryEnable(params uint[] depthTextures)
    {
        var set = TexParameteri();
        if (set == null)
        {
            return false;
        }

        foreach (var id in depthTextures)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(id);
            set(Texture2DTarget, CompareMode, CompareRefToTexture);
            set(Texture2DTarget, CompareFunc, LessOrEqual);
            set(Texture2DTarget, MinFilter, Linear);
            set(Texture2DTarget, MagFilter, Linear);
            Rlgl.DisableTexture();
        }

        return true;
    }

    private static delegate* unmanaged<int, int, int, void> TexParameteri()
    {
        if (_looked)
        {
            return _texParameteri;
        }

        _looked = true;
        foreach (var name in LibraryNames)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glTexParameteri", out var address))
            {
                _texParameteri = (delegate* unmanaged<int, int, int, void>)address;
                break;
            }
        }

        return _texParameteri;
    }
}
