/*
 * Serialises an object graph in two interleaved ways: a queue holds objects that are reached by
 * reference, while structs, enums and first-seen strings go straight into the record being
 * written. Each call to Write creates one Session, which emits the header, drains the queue and
 * ends with the end marker. Writing a queued object can allot ids to further objects and append
 * them, so the loop runs until nothing new is reached. Objects, strings, libraries and inline
 * values draw ids from one shared counter. Value checks happen during the walk, not in a pass
 * beforehand.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Varn.Engine.Storage;

/// <summary>
/// Writes a graph of <see cref="NrbfObject"/>s as one complete stream. Objects reachable more than once are
/// written once and referenced; referenced objects follow the record that first refers to them in breadth-first
/// order; struct and enum values of struct-typed members and array items are written inline.
/// </summary>
public static class NrbfWriter
{
    /// <summary>Writes <paramref name="root"/> (an <see cref="NrbfObject"/> or a string) to <paramref name="output"/>.</summary>
    /// <exception cref="ArgumentException">The graph holds a value that does not fit its member or array type.</exception>
    public static void Write(Stream output, object root)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(root);
        // leaveOpen keeps the caller's stream usable after the writer is disposed. Values are
        // checked as they are written, so when an ArgumentException comes out of the graph, the
        // records before the bad value may already be in the output.
        using var writer = new BinaryWriter(output, Session.Utf8, leaveOpen: true);
        new Session(writer).WriteStream(root);
        writer.Flush();
    }

    /// <summary>
    /// Buffers the whole stream in memory, so a graph that fails to write yields the exception and
    /// no partial bytes.
    /// </summary>
    public static byte[] ToArray(object root)
    {
        using var buffer = new MemoryStream();
        Write(buffer, root);
        return buffer.ToArray();
    }

    /// <summary>
    /// Holds the ids and lookup tables of a single stream. Ids mean nothing outside that stream, so
    /// a session serves one WriteStream call and is then dropped, also after an exception.
    /// </summary>
    private sealed class Session(BinaryWriter writer)
    {
        /// <summary>
        /// With throwOnInvalidBytes set, text holding an unpaired surrogate raises an
        /// EncoderFallbackException, which is an ArgumentException, instead of being silently
        /// recorded with a replacement character.
        /// </summary>
        public static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

        /// <summary>
        /// Bounds the recursion through WriteClass, WriteMemberValue and TryWriteClassValue. Depth
        /// 64 is still written and depth 65 throws. Objects reached by reference don't count,
        /// because they wait in the queue.
        /// </summary>
        private const int MaxInlineDepth = 64;

        private readonly BinaryWriter _w = writer;
        /// <summary>
        /// Keyed by identity, so two distinct objects with equal contents stay two objects in the
        /// stream. An entry means an id has been allotted; the record itself may still be waiting
        /// in the queue.
        /// </summary>
        private readonly Dictionary<NrbfObject, int> _objectIds = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Keyed by content, unlike objects: two equal string instances share one record.
        /// </summary>
        private readonly Dictionary<string, int> _stringIds = new(StringComparer.Ordinal);
        private readonly Dictionary<string, int> _libraryIds = new(StringComparer.Ordinal);
        /// <summary>
        /// Maps a layout instance to the id of the class record that carries its metadata, which
        /// spares a shape comparison for each further object using that instance.
        /// </summary>
        private readonly Dictionary<NrbfClassLayout, int> _layoutIds = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// The layout last written in full under a class name and library. It lets separate but
        /// equally shaped layout instances share one metadata record.
        /// </summary>
        private readonly Dictionary<(string Name, string? Library), (NrbfClassLayout Layout, int Id)> _metadata = [];
        /// <summary>
        /// References are queued rather than followed by recursion, so a long linked list costs
        /// queue steps and not call stack.
        /// </summary>
        private readonly Queue<(NrbfObject Object, int Id)> _pending = new();
        /// <summary>
        /// The largest id magnitude handed out so far. Inline values use it negated: from 7, a
        /// struct gets -8 and the next object or string gets 9, so no number is used twice, even
        /// with its sign dropped.
        /// </summary>
        private int _lastId;
        private int _inlineDepth;

        public void WriteStream(object root)
        {
            // The header names the root's id before the root is written, so the root must be
            // registered under exactly this id. The counter starts from it, making 2 the next id.
            const int rootId = 1;
            _lastId = rootId;
            _w.Write((byte)NrbfRecordType.SerializedStreamHeader);
            _w.Write(rootId);
            _w.Write(-1); // header id
            _w.Write(1); // major version
            _w.Write(0); // minor version

            switch (root)
            {
                // A string root is written at once and leaves the queue empty, so the loop below
                // does nothing and the end marker follows.
                case string text:
                    _stringIds.Add(text, rootId);
                    WriteObjectString(rootId, text);
                    break;
                case NrbfObject node:
                    _objectIds.Add(node, rootId);
                    _pending.Enqueue((node, rootId));
                    break;
                default:
                    throw new ArgumentException($"The root must be a class object, an array or a string, not {NrbfValues.Describe(root)}.", nameof(root));
            }

            // First in, first out gives the breadth-first order. If the root refers to A and B,
            // and A refers to C, the records come out as root, A, B, C.
            while (_pending.TryDequeue(out var next))
            {
                switch (next.Object)
                {
                    case NrbfClass obj:
                        WriteClass(obj, next.Id);
                        break;
                    case NrbfPrimitiveArray array:
                        WritePrimitiveArray(array, next.Id);
                        break;
                    case NrbfStringArray array:
                        WriteStringArray(array, next.Id);
                        break;
                    case NrbfObjectArray array:
                        WriteObjectArray(array, next.Id);
                        break;
                    case NrbfClassArray array:
                        WriteClassArray(array, next.Id);
                        break;
                    default:
                        throw new ArgumentException($"Unsupported node '{next.Object.GetType()}'.");
                }
            }

            _w.Write((byte)NrbfRecordType.MessageEnd);
        }

        /// <summary>
        /// Writes a class record followed by its member values. It serves queued objects, with a
        /// positive id, and inline structs, with a negative one.
        /// </summary>
        private void WriteClass(NrbfClass obj, int id)
        {
            NrbfClassLayout layout = obj.Layout;
            NrbfType type = layout.Type;
            // Looks for earlier metadata by layout instance first, then by name and shape. A
            // failed lookup leaves metadataId at 0, which no record uses. The later test is for
            // non-zero, not positive, because the metadata may sit in an inline struct: if that
            // was written as -8, later values of the class refer to -8.
            if (!_layoutIds.TryGetValue(layout, out int metadataId)
                && _metadata.TryGetValue((type.Name, type.Library), out var known) && known.Layout.SameShape(layout))
            {
                metadataId = known.Id;
                _layoutIds.Add(layout, metadataId);
            }
            if (metadataId != 0)
            {
                _w.Write((byte)NrbfRecordType.ClassWithId);
                _w.Write(id);
                _w.Write(metadataId);
            }
            else
            {
                // A class seen again with other members gets its full metadata again.
                WriteClassMetadata(layout, id);
                // Must happen after the metadata is out and before the members are written, since
                // a member may hold an inline struct that reuses this layout. The name entry is
                // overwritten: after shapes A, then B, a new layout instance shaped like A gets
                // full metadata again, while the first A instance is still found in _layoutIds.
                _layoutIds[layout] = id;
                _metadata[(type.Name, type.Library)] = (layout, id);
            }

            IReadOnlyList<NrbfMember> members = layout.Members;
            object?[] values = obj.RawValues;
            // Values are paired with members by position. Primitive values carry no tag of their
            // own, so they must follow the order in which the names and types were recorded.
            for (int i = 0; i < values.Length; i++)
            {
                WriteMemberValue(obj, members[i], values[i]);
            }
        }

        private void WriteClassMetadata(NrbfClassLayout layout, int id)
        {
            NrbfType type = layout.Type;
            IReadOnlyList<NrbfMember> members = layout.Members;

            // A library must be recorded before the first record that names it, including in member type information.
            int libraryId = type.Library is null ? 0 : LibraryId(type.Library);
            for (int i = 0; i < members.Count; i++)
            {
                if (members[i].Type.BinaryType == NrbfBinaryType.Class)
                {
                    // Called for its side effect: it emits the library record if the name is new,
                    // and WriteAdditionalInfo looks the id up later. The library can't be null
                    // here, because the Class binary type is chosen only for types that have one.
                    LibraryId(members[i].Type.Library!);
                }
            }

            _w.Write((byte)(type.Library is null ? NrbfRecordType.SystemClassWithMembersAndTypes : NrbfRecordType.ClassWithMembersAndTypes));
            _w.Write(id);
            _w.Write(type.Name);
            _w.Write(members.Count);
            for (int i = 0; i < members.Count; i++)
            {
                _w.Write(members[i].Name);
            }
            // Names, type codes and extra type information are three successive runs, not one
            // entry per member. For an Int32 member X and a String member Y, that is both names,
            // both type codes, then one primitive code for X and nothing for Y.
            for (int i = 0; i < members.Count; i++)
            {
                _w.Write((byte)members[i].Type.BinaryType);
            }
            for (int i = 0; i < members.Count; i++)
            {
                WriteAdditionalInfo(members[i].Type);
            }
            if (type.Library is not null)
            {
                _w.Write(libraryId);
            }
        }

        /// <summary>
        /// Writes what the binary type code leaves open. String, Object and arrays of those are
        /// fully told by their code, so they fall through without output.
        /// </summary>
        private void WriteAdditionalInfo(NrbfType type)
        {
            switch (type.BinaryType)
            {
                case NrbfBinaryType.Primitive:
                    _w.Write((byte)type.PrimitiveType!.Value);
                    break;
                case NrbfBinaryType.PrimitiveArray:
                    _w.Write((byte)type.ElementType!.PrimitiveType!.Value);
                    break;
                case NrbfBinaryType.SystemClass:
                    _w.Write(type.Name);
                    break;
                case NrbfBinaryType.Class:
                    _w.Write(type.Name);
                    // Indexes directly instead of calling LibraryId, which could emit a library
                    // record in the middle of the current one. Callers must have registered the
                    // library before starting their record.
                    _w.Write(_libraryIds[type.Library!]);
                    break;
            }
        }

        /// <summary>
        /// Returns the id of a library and, on first use, writes its record on the spot. Call it
        /// only between records, never after a record's first byte has gone out.
        /// </summary>
        private int LibraryId(string library)
        {
            if (!_libraryIds.TryGetValue(library, out int id))
            {
                id = ++_lastId;
                _libraryIds.Add(library, id);
                _w.Write((byte)NrbfRecordType.BinaryLibrary);
                _w.Write(id);
                _w.Write(library);
            }
            return id;
        }

        /// <summary>
        /// Primitives are written bare, since the metadata already tells their type; other kinds
        /// start with a record type byte. CLR types must match exactly: an int in an Int64 member
        /// is a mismatch. Enum members are the exception and convert integers.
        /// </summary>
        private void WriteMemberValue(NrbfClass owner, NrbfMember member, object? value)
        {
            NrbfType type = member.Type;
            switch (type.Kind)
            {
                case NrbfTypeKind.Primitive:
                    if (!TryWritePrimitive(type.PrimitiveType!.Value, value))
                    {
                        throw Mismatch(owner, member, value);
                    }
                    break;
                case NrbfTypeKind.String:
                    if (value is null)
                    {
                        _w.Write((byte)NrbfRecordType.ObjectNull);
                    }
                    else if (value is string text)
                    {
                        WriteString(text);
                    }
                    else
                    {
                        throw Mismatch(owner, member, value);
                    }
                    break;
                case NrbfTypeKind.Object:
                    if (!TryWriteObjectValue(value))
                    {
                        throw Mismatch(owner, member, value);
                    }
                    break;
                case NrbfTypeKind.Class:
                    if (!TryWriteClassValue(type, value))
                    {
                        throw Mismatch(owner, member, value);
                    }
                    break;
                case NrbfTypeKind.Array:
                    if (value is null)
                    {
                        _w.Write((byte)NrbfRecordType.ObjectNull);
                    }
                    else if (value is NrbfArray array && array.Type.Equals(type))
                    {
                        WriteReference(array);
                    }
                    else
                    {
                        throw Mismatch(owner, member, value);
                    }
                    break;
            }
        }

        /// <summary>
        /// Returns false, with nothing written, when the value is null for a struct or is of
        /// another class, so that the caller can name the member or item in its exception.
        /// </summary>
        private bool TryWriteClassValue(NrbfType type, object? value)
        {
            if (type.IsEnum && value is not null and not NrbfClass)
            {
                value = type.EnumValue(value);
            }
            if (value is null)
            {
                if (type.IsValueType)
                {
                    return false;
                }
                _w.Write((byte)NrbfRecordType.ObjectNull);
                return true;
            }
            // Compares full name and the complete library string, version included. An object of a
            // derived class is therefore refused; only members and items typed as object take any
            // class.
            if (value is not NrbfClass obj || !obj.Type.Equals(type))
            {
                return false;
            }
            // An inline struct is not entered in _objectIds, so the same instance held by two
            // members is written twice, each time under a new negative id.
            if (type.IsValueType)
            {
                // A struct nested in itself would never end.
                if (++_inlineDepth > MaxInlineDepth)
                {
                    throw new ArgumentException(string.Create(CultureInfo.InvariantCulture,
                        $"Values of struct '{type.Name}' nest deeper than {MaxInlineDepth} levels."));
                }
                // Values are written in place; a negative id marks a record nothing refers to.
                WriteClass(obj, -++_lastId);
                _inlineDepth--;
            }
            else
            {
                WriteReference(obj);
            }
            return true;
        }

        /// <summary>
        /// Serves slots declared as object, where the value must tell its own type. A struct goes
        /// by reference here, not inline, and a primitive is preceded by its type code.
        /// </summary>
        private bool TryWriteObjectValue(object? value)
        {
            switch (value)
            {
                case null:
                    _w.Write((byte)NrbfRecordType.ObjectNull);
                    return true;
                case string text:
                    WriteString(text);
                    return true;
                case NrbfObject node:
                    WriteReference(node);
                    return true;
            }
            if (!NrbfPrimitives.TryGetPrimitiveType(value.GetType(), out NrbfPrimitiveType primitiveType))
            {
                return false;
            }
            _w.Write((byte)NrbfRecordType.MemberPrimitiveTyped);
            _w.Write((byte)primitiveType);
            return TryWritePrimitive(primitiveType, value);
        }

        /// <summary>
        /// Writes only a reference; the object's own record may come later in the stream.
        /// Registering the id together with the enqueue makes an object enter the queue once, which
        /// is also what ends cycles.
        /// </summary>
        private void WriteReference(NrbfObject node)
        {
            if (!_objectIds.TryGetValue(node, out int id))
            {
                id = ++_lastId;
                _objectIds.Add(node, id);
                _pending.Enqueue((node, id));
            }
            _w.Write((byte)NrbfRecordType.MemberReference);
            _w.Write(id);
        }

        /// <summary>
        /// The first occurrence is written in place as a full string record, unlike an object,
        /// which is queued. Later equal strings become references to it.
        /// </summary>
        private void WriteString(string text)
        {
            if (_stringIds.TryGetValue(text, out int id))
            {
                _w.Write((byte)NrbfRecordType.MemberReference);
                _w.Write(id);
                return;
            }
            id = ++_lastId;
            _stringIds.Add(text, id);
            WriteObjectString(id, text);
        }

        private void WriteObjectString(int id, string text)
        {
            _w.Write((byte)NrbfRecordType.BinaryObjectString);
            _w.Write(id);
            _w.Write(text);
        }

        /// <summary>
        /// Each case needs both the type code and the exact CLR type. Null or any other type
        /// reaches the default and returns false before a byte is written.
        /// </summary>
        private bool TryWritePrimitive(NrbfPrimitiveType type, object? value)
        {
            switch (type)
            {
                case NrbfPrimitiveType.Boolean when value is bool v: _w.Write(v); return true;
                case NrbfPrimitiveType.Byte when value is byte v: _w.Write(v); return true;
                case NrbfPrimitiveType.Char when value is char v: WriteChar(v); return true;
                case NrbfPrimitiveType.Decimal when value is decimal v: WriteDecimal(v); return true;
                case NrbfPrimitiveType.Double when value is double v: _w.Write(v); return true;
                case NrbfPrimitiveType.Int16 when value is short v: _w.Write(v); return true;
                case NrbfPrimitiveType.Int32 when value is int v: _w.Write(v); return true;
                case NrbfPrimitiveType.Int64 when value is long v: _w.Write(v); return true;
                case NrbfPrimitiveType.SByte when value is sbyte v: _w.Write(v); return true;
                case NrbfPrimitiveType.Single when value is float v: _w.Write(v); return true;
                case NrbfPrimitiveType.TimeSpan when value is TimeSpan v: _w.Write(v.Ticks); return true;
                case NrbfPrimitiveType.DateTime when value is DateTime v: WriteDateTime(v); return true;
                case NrbfPrimitiveType.UInt16 when value is ushort v: _w.Write(v); return true;
                case NrbfPrimitiveType.UInt32 when value is uint v: _w.Write(v); return true;
                case NrbfPrimitiveType.UInt64 when value is ulong v: _w.Write(v); return true;
                default: return false;
            }
        }

        private void WriteChar(char value)
        {
            // Chars go out as UTF-8, one to three bytes each, and half of a surrogate pair has no
            // encoding on its own.
            if (char.IsSurrogate(value))
            {
                throw new ArgumentException("A lone surrogate cannot be recorded as a char.");
            }
            _w.Write(value);
        }

        // Decimals are recorded as their invariant text.
        private void WriteDecimal(decimal value) => _w.Write(value.ToString(CultureInfo.InvariantCulture));

        // Ticks in the low 62 bits, the kind in the top two.
        private void WriteDateTime(DateTime value) => _w.Write((ulong)value.Ticks | ((ulong)value.Kind << 62));

        private void WritePrimitiveArray(NrbfPrimitiveArray array, int id)
        {
            _w.Write((byte)NrbfRecordType.ArraySinglePrimitive);
            _w.Write(id);
            _w.Write(array.Length);
            _w.Write((byte)array.PrimitiveType);
            // The element type was recorded once above, so items follow without tags. Fixed-size
            // numbers and booleans are copied as a block; chars, decimals, dates and time spans
            // need converting one by one.
            switch (array)
            {
                case NrbfPrimitiveArray<bool> a: WriteBlittable(a.Items); break;
                case NrbfPrimitiveArray<byte> a: _w.Write(a.Items); break;
                case NrbfPrimitiveArray<sbyte> a: WriteBlittable(a.Items); break;
                case NrbfPrimitiveArray<short> a: WriteBlittable(a.Items); break;
                case NrbfPrimitiveArray<ushort> a: WriteBlittable(a.Items); break;
                case NrbfPrimitiveArray<int> a: WriteBlittable(a.Items); break;
                case NrbfPrimitiveArray<uint> a: WriteBlittable(a.Items); break;
                case NrbfPrimitiveArray<long> a: WriteBlittable(a.Items); break;
                case NrbfPrimitiveArray<ulong> a: WriteBlittable(a.Items); break;
                case NrbfPrimitiveArray<float> a: WriteBlittable(a.Items); break;
                case NrbfPrimitiveArray<double> a: WriteBlittable(a.Items); break;
                case NrbfPrimitiveArray<TimeSpan> a: foreach (TimeSpan v in a.Items) { _w.Write(v.Ticks); } break;
                case NrbfPrimitiveArray<char> a: foreach (char v in a.Items) { WriteChar(v); } break;
                case NrbfPrimitiveArray<decimal> a: foreach (decimal v in a.Items) { WriteDecimal(v); } break;
                case NrbfPrimitiveArray<DateTime> a: foreach (DateTime v in a.Items) { WriteDateTime(v); } break;
            }
        }

        private void WriteBlittable<T>(T[] values) where T : unmanaged
        {
            // The stream is little-endian, as is memory on such machines, so the array can be
            // copied whole: an int 1 is 01 00 00 00 in both. Elsewhere the loop below goes through
            // BinaryWriter, which writes little-endian on any platform.
            if (BitConverter.IsLittleEndian)
            {
                ReadOnlySpan<byte> bytes = MemoryMarshal.AsBytes(values.AsSpan());
                // A bool is one byte in memory and unsafe code can leave other values in it, which
                // a block copy would pass on unchanged.
                if (typeof(T) == typeof(bool) && bytes.ContainsAnyExcept((byte)0, (byte)1))
                {
                    throw new ArgumentException("A boolean array holds a value other than 0 or 1.");
                }
                _w.Write(bytes);
                return;
            }
            foreach (T value in values)
            {
                TryWritePrimitive(NrbfPrimitives.TryGetPrimitiveType(typeof(T), out var type) ? type : default, value);
            }
        }

        private void WriteStringArray(NrbfStringArray array, int id)
        {
            _w.Write((byte)NrbfRecordType.ArraySingleString);
            _w.Write(id);
            _w.Write(array.Length);
            string?[] items = array.Items;
            // The header has no increment because a step may cover several items. For "a", null,
            // null, "a" the output is a string record, one null run of 2, and a reference to the
            // first string.
            for (int i = 0; i < items.Length;)
            {
                if (items[i] is { } text)
                {
                    WriteString(text);
                    i++;
                }
                else
                {
                    i += WriteNullRun(items, i);
                }
            }
        }

        private void WriteObjectArray(NrbfObjectArray array, int id)
        {
            _w.Write((byte)NrbfRecordType.ArraySingleObject);
            _w.Write(id);
            _w.Write(array.Length);
            object?[] items = array.Items;
            for (int i = 0; i < items.Length;)
            {
                if (items[i] is null)
                {
                    i += WriteNullRun(items, i);
                    continue;
                }
                if (!TryWriteObjectValue(items[i]))
                {
                    throw new ArgumentException(string.Create(CultureInfo.InvariantCulture,
                        $"Item {i} of an object array holds {NrbfValues.Describe(items[i])}, which cannot be recorded."));
                }
                i++;
            }
        }

        private void WriteClassArray(NrbfClassArray array, int id)
        {
            NrbfType elementType = array.ElementType;
            // The library record has to precede the array record, whose type information names its
            // id.
            if (elementType.Library is not null)
            {
                LibraryId(elementType.Library);
            }
            _w.Write((byte)NrbfRecordType.BinaryArray);
            _w.Write(id);
            _w.Write((byte)0); // single-dimensional
            _w.Write(1); // rank
            _w.Write(array.Length);
            _w.Write((byte)elementType.BinaryType);
            WriteAdditionalInfo(elementType);

            NrbfClass?[] items = array.Items;
            for (int i = 0; i < items.Length;)
            {
                // Null runs are for reference classes only. A null struct item goes on to
                // TryWriteClassValue, which refuses it, and the exception below gives its index.
                if (items[i] is null && !elementType.IsValueType)
                {
                    i += WriteNullRun(items, i);
                    continue;
                }
                if (!TryWriteClassValue(elementType, items[i]))
                {
                    throw new ArgumentException(string.Create(CultureInfo.InvariantCulture,
                        $"Item {i} of an array of '{elementType.Name}' holds {NrbfValues.Describe(items[i])}."));
                }
                i++;
            }
        }

        /// <summary>
        /// Covers the nulls from start, where the caller has already found one, and returns how
        /// many items to skip. The result is at least 1, so the calling loops advance. With nulls
        /// at 3 to 5, end stops at 6 and the count is 3.
        /// </summary>
        private int WriteNullRun<T>(T?[] items, int start) where T : class
        {
            int end = start + 1;
            while (end < items.Length && items[end] is null)
            {
                end++;
            }
            int count = end - start;
            if (count == 1)
            {
                _w.Write((byte)NrbfRecordType.ObjectNull);
            }
            else if (count < 256)
            {
                _w.Write((byte)NrbfRecordType.ObjectNullMultiple256);
                _w.Write((byte)count);
            }
            else
            {
                _w.Write((byte)NrbfRecordType.ObjectNullMultiple);
                _w.Write(count);
            }
            return count;
        }

        /// <summary>
        /// Builds the exception for the caller to throw. The message gives the type of the
        /// offending value, not its contents.
        /// </summary>
        private static ArgumentException Mismatch(NrbfClass owner, NrbfMember member, object? value) =>
            new($"Member '{member.Name}' of '{owner.Type.Name}' is of type '{member.Type.Name}' but holds {NrbfValues.Describe(value)}.");
    }
}
