using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Corvane.Jobs;

/// <summary>
/// A fixed-length array in unmanaged memory, zero-filled when made, that lives until
/// <see cref="Dispose"/> (persistent). Copies of the value share the memory; disposing any copy
/// frees it for all, and disposing again does nothing. Safe to read and write from jobs; arrays
/// never disposed are listed by <see cref="NativeArrays.ReportLeaks"/>.
/// </summary>
public readonly unsafe struct NativeArray<T> : IDisposable where T : unmanaged
{
    private readonly NativeBuffer? _buffer;
    private readonly T* _ptr;
    private readonly int _length;

    /// <summary>Allocates <paramref name="length"/> zeroed elements.</summary>
    public NativeArray(int length, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        _length = length;
        _ptr = (T*)NativeMemory.AllocZeroed((nuint)Math.Max(1, length), (nuint)sizeof(T));
        _buffer = new NativeBuffer(_ptr, typeof(T).Name, length, Path.GetFileName(file), line);
    }

    /// <summary>Allocates an array holding a copy of <paramref name="source"/>.</summary>
    public NativeArray(ReadOnlySpan<T> source, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0)
        : this(source.Length, file, line) => source.CopyTo(new Span<T>(_ptr, _length));

    /// <summary>Number of elements.</summary>
    public int Length => _length;

    /// <summary>True while the memory is allocated (made and not disposed).</summary>
    public bool IsCreated => _buffer is { Disposed: false };

    /// <summary>The element at <paramref name="index"/>, by reference; throws when out of range or disposed.</summary>
    public ref T this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if ((uint)index >= (uint)_length) ThrowIndex(index);
            if (_buffer!.Disposed) ThrowDisposed();
            return ref _ptr[index];
        }
    }

    /// <summary>The elements as a span; valid until disposed.</summary>
    public Span<T> AsSpan()
    {
        if (_buffer == null) return Span<T>.Empty;
        if (_buffer.Disposed) ThrowDisposed();
        return new Span<T>(_ptr, _length);
    }

    /// <summary>Copies <paramref name="source"/> (of the same length) into the array.</summary>
    public void CopyFrom(ReadOnlySpan<T> source)
    {
        if (source.Length != _length) throw new ArgumentException($"Source has {source.Length} elements, the array {_length}.", nameof(source));
        source.CopyTo(AsSpan());
    }

    /// <summary>Frees the memory; later calls (on any copy) do nothing.</summary>
    public void Dispose() => _buffer?.Free();

    private static void ThrowIndex(int index) => throw new IndexOutOfRangeException($"Index {index} is outside the native array.");
    private static void ThrowDisposed() => throw new ObjectDisposedException("NativeArray", "The native array has been disposed.");
}

/// <summary>The memory block behind a <see cref="NativeArray{T}"/> and its copies.</summary>
internal sealed unsafe class NativeBuffer
{
    private void* _ptr;

    public NativeBuffer(void* ptr, string type, int length, string file, int line)
    {
        _ptr = ptr;
        Description = $"NativeArray<{type}>[{length}] made at {file}:{line}";
        NativeArrays.Track(this);
    }

    public string Description { get; }
    public bool Disposed { get; private set; }

    public void Free()
    {
        lock (this)
        {
            if (Disposed) return;
            Disposed = true;
            NativeMemory.Free(_ptr);
            _ptr = null;
        }
        NativeArrays.Untrack(this);
    }
}
