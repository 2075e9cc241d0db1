using System.Runtime.InteropServices;
using Raylib_cs;

namespace LaneMerge.Desktop.Rendering;

/// <summary>
/// Counts the GL draw calls raylib makes (its batches, meshes and instanced meshes) by putting itself in front
/// of the GL entry points raylib's loader keeps in exported pointers; each call still goes straight on to the
/// driver. Install once the window (and so the GL context) is open; <see cref="Dispose"/> puts the driver's
/// pointers back. Where the raylib build does not export those pointers, <see cref="TryInstall"/> returns null.
/// </summary>
public sealed unsafe class DrawCallCounter : IDisposable
{
    // The GL calls must keep calling these for as long as they are installed.
    private readonly DrawArrays _onArrays;
    private readonly DrawElements _onElements;
    private readonly DrawArraysInstanced _onArraysInstanced;
    private readonly DrawElementsInstanced _onElementsInstanced;
    private readonly nint* _arraysSlot, _elementsSlot, _arraysInstancedSlot, _elementsInstancedSlot;
    private readonly delegate* unmanaged<uint, int, int, void> _arrays;
    private readonly delegate* unmanaged<uint, int, uint, void*, void> _elements;
    private readonly delegate* unmanaged<uint, int, int, int, void> _arraysInstanced;
    private readonly delegate* unmanaged<uint, int, uint, void*, int, void> _elementsInstanced;
    private bool _disposed;

    private DrawCallCounter(nint library)
    {
        _arraysSlot = Slot(library, "glad_glDrawArrays");
        _elementsSlot = Slot(library, "glad_glDrawElements");
        _arraysInstancedSlot = Slot(library, "glad_glDrawArraysInstanced");
        _elementsInstancedSlot = Slot(library, "glad_glDrawElementsInstanced");
        _arrays = (delegate* unmanaged<uint, int, int, void>)Read(_arraysSlot);
        _elements = (delegate* unmanaged<uint, int, uint, void*, void>)Read(_elementsSlot);
        _arraysInstanced = (delegate* unmanaged<uint, int, int, int, void>)Read(_arraysInstancedSlot);
        _elementsInstanced = (delegate* unmanaged<uint, int, uint, void*, int, void>)Read(_elementsInstancedSlot);
        _onArrays = OnArrays;
        _onElements = OnElements;
        _onArraysInstanced = OnArraysInstanced;
        _onElementsInstanced = OnElementsInstanced;
        Replace(_arraysSlot, Marshal.GetFunctionPointerForDelegate(_onArrays));
        Replace(_elementsSlot, Marshal.GetFunctionPointerForDelegate(_onElements));
        Replace(_arraysInstancedSlot, Marshal.GetFunctionPointerForDelegate(_onArraysInstanced));
        Replace(_elementsInstancedSlot, Marshal.GetFunctionPointerForDelegate(_onElementsInstanced));
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void DrawArrays(uint mode, int first, int count);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void DrawElements(uint mode, int count, uint type, void* indices);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void DrawArraysInstanced(uint mode, int first, int count, int instances);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void DrawElementsInstanced(uint mode, int count, uint type, void* indices, int instances);

    /// <summary>Draw calls made since the counter was installed.</summary>
    public long Count { get; private set; }

    /// <summary>Counts the open window's draw calls; null (and why) when this raylib build does not allow it.</summary>
    public static DrawCallCounter? TryInstall(out string reason)
    {
        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            if (!NativeLibrary.TryGetExport(library, "glad_glDrawArrays", out nint arrays) || *(nint*)arrays == 0)
            {
                reason = "raylib's GL entry points are not exported or not loaded (no window open?)";
                return null;
            }

            reason = string.Empty;
            return new DrawCallCounter(library);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = e.Message;
            return null;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Restore(_arraysSlot, (nint)_arrays);
        Restore(_elementsSlot, (nint)_elements);
        Restore(_arraysInstancedSlot, (nint)_arraysInstanced);
        Restore(_elementsInstancedSlot, (nint)_elementsInstanced);
    }

    private static nint* Slot(nint library, string name) =>
        NativeLibrary.TryGetExport(library, name, out nint at) ? (nint*)at : null;

    private static nint Read(nint* slot) => slot == null ? 0 : *slot;

    // An entry point the driver lacks stays empty: raylib does not call it then.
    private static void Replace(nint* slot, nint with)
    {
        if (slot != null && *slot != 0)
        {
            *slot = with;
        }
    }

    private static void Restore(nint* slot, nint original)
    {
        if (slot != null && original != 0)
        {
            *slot = original;
        }
    }

    private void OnArrays(uint mode, int first, int count)
    {
        Count++;
        _arrays(mode, first, count);
    }

    private void OnElements(uint mode, int count, uint type, void* indices)
    {
        Count++;
        _elements(mode, count, type, indices);
    }

    private void OnArraysInstanced(uint mode, int first, int count, int instances)
    {
        Count++;
        _arraysInstanced(mode, first, count, instances);
    }

    private void OnElementsInstanced(uint mode, int count, uint type, void* indices, int instances)
    {
        Count++;
        _elementsInstanced(mode, count, type, indices, instances);
    }
}
