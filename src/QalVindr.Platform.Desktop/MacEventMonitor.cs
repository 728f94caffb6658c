using System.Runtime.InteropServices;
using QalVindr.Platform.Device;

namespace QalVindr.Platform.Desktop;

/// <summary>
/// Records mouse-down and mouse-up on macOS with a local event monitor of the application, reached through the
/// Objective-C runtime. The monitor sees each event as the frame's event poll dispatches it, so a press and
/// release within one frame are both seen. Its handler is a global block (no captured state) that records the
/// event and hands it on unchanged. Keys keep coming from Raylib's own queue here.
/// </summary>
internal sealed unsafe partial class MacEventMonitor : IRawInputSource
{
    private const string ObjC = "/usr/lib/libobjc.A.dylib";
    private const string LibSystem = "/usr/lib/libSystem.B.dylib";
    private const int BlockIsGlobal = 1 << 28;
    private const int BlockHasSignature = 1 << 30;

    private static RawInputQueue? currentQueue;

    private IntPtr monitor;
    private Block* block;
    private BlockDescriptor* descriptor;

    private MacEventMonitor(IntPtr monitor, Block* block, BlockDescriptor* descriptor)
    {
        this.monitor = monitor;
        this.block = block;
        this.descriptor = descriptor;
    }

    public bool HasKeys => false;

    /// <summary>Adds the monitor, or returns null and logs why.</summary>
    public static MacEventMonitor? TryOpen(RawInputQueue queue, Logger log)
    {
        if (!OperatingSystem.IsMacOS())
            return null;
        Block* block = null;
        BlockDescriptor* descriptor = null;
        try
        {
            var globalBlockClass = NativeLibrary.GetExport(NativeLibrary.Load(LibSystem), "_NSConcreteGlobalBlock");
            descriptor = (BlockDescriptor*)NativeMemory.AllocZeroed((nuint)sizeof(BlockDescriptor));
            descriptor->Size = (ulong)sizeof(Block);
            // Returns an object (@), takes the block (@?) and the event (@).
            descriptor->Signature = (byte*)Marshal.StringToCoTaskMemUTF8("@16@?0@8");
            block = (Block*)NativeMemory.AllocZeroed((nuint)sizeof(Block));
            block->Isa = globalBlockClass;
            block->Flags = BlockIsGlobal | BlockHasSignature;
            block->Invoke = (IntPtr)(delegate* unmanaged<IntPtr, IntPtr, IntPtr>)&Handle;
            block->Descriptor = descriptor;
            currentQueue = queue;
            var monitor = SendMaskBlock(objc_getClass("NSEvent"), sel_registerName("addLocalMonitorForEventsMatchingMask:handler:"),
                MacInputEvents.MouseButtonMask, (IntPtr)block);
            if (monitor == IntPtr.Zero)
                throw new InvalidOperationException("NSEvent returned no monitor.");
            Send(monitor, sel_registerName("retain"));
            return new MacEventMonitor(monitor, block, descriptor);
        }
        catch (Exception e)
        {
            currentQueue = null;
            Free(block, descriptor);
            log.Info($"Quick clicks within one frame are not recovered: {e.Message}");
            return null;
        }
    }

    public void Pump(RawInputQueue target)
    {
    }

    public void Dispose()
    {
        if (monitor == IntPtr.Zero)
            return;
        SendObject(objc_getClass("NSEvent"), sel_registerName("removeMonitor:"), monitor);
        Send(monitor, sel_registerName("release"));
        monitor = IntPtr.Zero;
        currentQueue = null;
        Free(block, descriptor);
        block = null;
        descriptor = null;
    }

    private static void Free(Block* block, BlockDescriptor* descriptor)
    {
        if (descriptor != null)
        {
            Marshal.FreeCoTaskMem((IntPtr)descriptor->Signature);
            NativeMemory.Free(descriptor);
        }
        if (block != null)
            NativeMemory.Free(block);
    }

    [UnmanagedCallersOnly]
    private static IntPtr Handle(IntPtr block, IntPtr nsEvent)
    {
        try
        {
            var queue = currentQueue;
            if (queue != null && nsEvent != IntPtr.Zero)
                MacInputEvents.Record(queue, SendULong(nsEvent, sel_registerName("type")), SendLong(nsEvent, sel_registerName("buttonNumber")));
        }
        catch (Exception)
        {
            // An exception must not cross into the event loop; a lost record only loses a quick click.
        }
        return nsEvent;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Block
    {
        public IntPtr Isa;
        public int Flags;
        public int Reserved;
        public IntPtr Invoke;
        public BlockDescriptor* Descriptor;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct BlockDescriptor
    {
        public ulong Reserved;
        public ulong Size;
        public byte* Signature;
    }

    [LibraryImport(ObjC, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr objc_getClass(string name);

    [LibraryImport(ObjC, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr sel_registerName(string name);

    [LibraryImport(ObjC, EntryPoint = "objc_msgSend")]
    private static partial IntPtr SendMaskBlock(IntPtr receiver, IntPtr selector, ulong mask, IntPtr block);

    [LibraryImport(ObjC, EntryPoint = "objc_msgSend")]
    private static partial IntPtr SendObject(IntPtr receiver, IntPtr selector, IntPtr argument);

    [LibraryImport(ObjC, EntryPoint = "objc_msgSend")]
    private static partial IntPtr Send(IntPtr receiver, IntPtr selector);

    [LibraryImport(ObjC, EntryPoint = "objc_msgSend")]
    private static partial ulong SendULong(IntPtr receiver, IntPtr selector);

    [LibraryImport(ObjC, EntryPoint = "objc_msgSend")]
    private static partial long SendLong(IntPtr receiver, IntPtr selector);
}
