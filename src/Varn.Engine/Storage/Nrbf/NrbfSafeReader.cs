/*
 * Turns untrusted serialized bytes into a graph of plain nodes in two stages. The input is first
 * brought into memory under a size limit and parsed by NrbfDecoder into records, without creating
 * the types they name. A Session then walks those records from the root, checking each class,
 * member and array against the schema and the limits as it builds the nodes. ConvertAny handles
 * slots with no declared type and ConvertValue those with one; both lead to ConvertClass and
 * ConvertArray, which recurse into members and items. The lookup tables live in the Session, made
 * anew for each decode, so the reader itself holds just its schema and options.
 */
using System.Formats.Nrbf;
using System.Reflection.Metadata;

namespace Varn.Engine.Storage;

/// <summary>
/// Reads a stream into <see cref="NrbfClass"/> and <see cref="NrbfArray"/> nodes, accepting only the classes and
/// members of its <see cref="NrbfSchema"/> and only within its <see cref="NrbfReaderOptions"/>. It never creates
/// a type named by the stream. Every failure, whatever its cause, is an <see cref="NrbfReadException"/>.
/// </summary>
/// <remarks>
/// Members the schema allows but the stream lacks (a file from an older layout) are simply absent from the
/// result; see <see cref="NrbfClass.Get{T}(string, T)"/>. Objects referenced more than once come back as one node.
/// </remarks>
public sealed class NrbfSafeReader
{
    /// <summary>
    /// MaxNodes bounds how complex a type name in the stream may be, such as nested generics and
    /// arrays. Truncated type names are not repaired, so they are not accepted.
    /// </summary>
    private static readonly PayloadOptions s_payloadOptions = new()
    {
        TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 20 },
        UndoTruncatedTypeNames = false,
    };

    /// <summary>
    /// Omitting the options applies the default limits; it does not switch them off.
    /// </summary>
    public NrbfSafeReader(NrbfSchema schema, NrbfReaderOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(schema);
        Schema = schema;
        Options = options ?? NrbfReaderOptions.Default;
    }

    public NrbfSchema Schema { get; }

    public NrbfReaderOptions Options { get; }

    /// <summary>Reads the whole of <paramref name="input"/>; the root is an <see cref="NrbfClass"/>, an <see cref="NrbfArray"/> or a string.</summary>
    public object? Read(Stream input) => Decode(ReadAll(input), rootType: null);

    /// <summary>
    /// A null array is a caller's mistake and throws ArgumentNullException, since the check runs
    /// outside the wrapping done in Decode.
    /// </summary>
    public object? Read(byte[] data) => Decode(CheckSize(data), rootType: null);

    /// <summary>Reads a stream whose root must be an object of <paramref name="rootType"/>.</summary>
    public NrbfClass ReadClass(Stream input, NrbfType rootType) => (NrbfClass)Decode(ReadAll(input), CheckRootType(rootType))!;

    /// <summary>
    /// The cast and the null suppression hold because ConvertRoot, given a root type, rejects a
    /// root that is not a class record of that type, and a class record converts to an NrbfClass.
    /// </summary>
    public NrbfClass ReadClass(byte[] data, NrbfType rootType) => (NrbfClass)Decode(CheckSize(data), CheckRootType(rootType))!;

    /// <summary>
    /// Runs after the input has been read or measured, as arguments are evaluated left to right; a
    /// wrong root type is therefore reported after an oversized input.
    /// </summary>
    private static NrbfType CheckRootType(NrbfType rootType)
    {
        ArgumentNullException.ThrowIfNull(rootType);
        return rootType.Kind == NrbfTypeKind.Class
            ? rootType
            : throw new ArgumentException($"'{rootType.Name}' is not a class type.", nameof(rootType));
    }

    /// <summary>
    /// Returns the same array, not a copy; a length exactly at the limit passes.
    /// </summary>
    private byte[] CheckSize(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return data.Length > Options.MaxInputBytes ? throw TooLarge() : data;
    }

    private byte[] ReadAll(Stream input)
    {
        ArgumentNullException.ThrowIfNull(input);
        try
        {
            long limit = Options.MaxInputBytes;
            // A seekable stream that is too long is refused before anything is read. Only the
            // bytes from the current position onward count.
            if (input.CanSeek && input.Length - input.Position > limit)
            {
                throw TooLarge();
            }
            using var buffer = new MemoryStream();
            byte[] chunk = new byte[81920];
            int read;
            while ((read = input.Read(chunk, 0, chunk.Length)) > 0)
            {
                // Tested before the write, so the buffer never grows past the limit even when the
                // stream cannot tell its length. With the default 4,194,304 bytes and full chunks,
                // 51 chunks (4,177,920 bytes) are kept and a full 52nd throws.
                if (buffer.Length + read > limit)
                {
                    throw TooLarge();
                }
                buffer.Write(chunk, 0, read);
            }
            return buffer.ToArray();
        }
        catch (Exception exception) when (exception is not NrbfReadException)
        {
            // The filter lets the size error above through with its own message; I/O errors from
            // the stream are wrapped here, with the cause kept as inner exception.
            throw new NrbfReadException("The input could not be read: " + exception.Message, exception);
        }
    }

    private NrbfReadException TooLarge() =>
        new(string.Create(CultureInfo.InvariantCulture, $"The input is larger than the limit of {Options.MaxInputBytes} bytes."));

    private object? Decode(byte[] data, NrbfType? rootType)
    {
        // Checked first so that input of another format gets a clear message instead of a decoder
        // error.
        if (!NrbfDecoder.StartsWithPayloadHeader(data))
        {
            throw new NrbfReadException("The input does not start with a stream header.");
        }
        try
        {
            using var stream = new MemoryStream(data, writable: false);
            // The stream stays open because its position is needed just below.
            SerializationRecord root = NrbfDecoder.Decode(stream, out var records, s_payloadOptions, leaveOpen: true);
            // The decoder stops at the end of the message, so leftover bytes would otherwise go
            // unnoticed: 120 bytes of input with a message of 100 fails with 20 bytes reported.
            if (stream.Position != data.Length)
            {
                throw new NrbfReadException(string.Create(CultureInfo.InvariantCulture,
                    $"{data.Length - stream.Position} bytes follow the end of the stream."));
            }
            // Parsing is already done at this point and was bounded by the input size; this limit
            // bounds the conversion that follows.
            if (records.Count > Options.MaxRecords)
            {
                throw new NrbfReadException(string.Create(CultureInfo.InvariantCulture,
                    $"The stream holds {records.Count} records, more than the limit of {Options.MaxRecords}."));
            }
            return new Session(this, records.Count).ConvertRoot(root, rootType);
        }
        catch (Exception exception) when (exception is not NrbfReadException)
        {
            // Covers the decoder's exceptions as well as unexpected ones from the conversion, so
            // callers need to catch a single type for bad data.
            throw new NrbfReadException("The stream is damaged: " + exception.Message, exception);
        }
    }

    /// <summary>
    /// State of one conversion. It is discarded with the result or the exception, so an aborted
    /// walk needs no cleanup.
    /// </summary>
    private sealed class Session(NrbfSafeReader reader, int recordCount)
    {
        private readonly NrbfSchema _schema = reader.Schema;
        private readonly NrbfReaderOptions _options = reader.Options;
        /// <summary>
        /// Maps a record to its node, by reference, so that two references to one record yield one
        /// node. Nodes that can refer to others are entered before they are filled.
        /// </summary>
        private readonly Dictionary<SerializationRecord, NrbfObject> _converted = new(recordCount, ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Records whose members or items are still being converted, that is, the current path from
        /// the root. Meeting one of them again means a cycle.
        /// </summary>
        private readonly HashSet<SerializationRecord> _open = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Saves building the match key again for a type name object seen before; equal names held
        /// by different objects are just computed twice.
        /// </summary>
        private readonly Dictionary<TypeName, string> _keys = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<object, NrbfClassLayout> _layouts = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Running total over the arrays of the stream; a long, so that adding int lengths cannot
        /// overflow it before the limit is tested.
        /// </summary>
        private long _arrayItems;

        public object? ConvertRoot(SerializationRecord root, NrbfType? rootType)
        {
            // Compared by match key before anything is converted, so a wrong root costs no work on
            // the graph.
            if (rootType is not null && (root is not ClassRecord rootClass || Key(rootClass.TypeName) != rootType.MatchKey))
            {
                throw new NrbfReadException($"The stream's root is {Describe(root)}, expected '{rootType.Name}'.");
            }
            return ConvertAny(root, depth: 0);
        }

        /// <summary>
        /// For slots that may hold anything: the root, object members and object array items.
        /// Classes still have to be in the schema, because ConvertClass looks them up. The arm for
        /// other records must follow the specific ones, which it would otherwise hide. Unwrapping a
        /// primitive record does not add a level of depth.
        /// </summary>
        private object? ConvertAny(object? raw, int depth) => raw switch
        {
            null or string => raw,
            ClassRecord record => ConvertClass(record, depth),
            ArrayRecord record => ConvertArray(record, expected: null, depth),
            PrimitiveTypeRecord record => ConvertAny(record.Value, depth),
            SerializationRecord record => throw new NrbfReadException($"Unexpected {record.RecordType} record."),
            _ when NrbfPrimitives.TryGetPrimitiveType(raw.GetType(), out _) => raw,
            _ => throw new NrbfReadException($"Unexpected value of type {raw.GetType().Name}."),
        };

        /// <summary>
        /// Returns from within the switch when the value fits the declared type; each break leads
        /// to the shared error at the end, which names the member and its owner.
        /// </summary>
        private object? ConvertValue(object? raw, NrbfType expected, int depth, NrbfClass owner, string member)
        {
            switch (expected.Kind)
            {
                case NrbfTypeKind.Primitive:
                    // The type must match exactly, with no widening: a boxed short in an Int32
                    // member fails, and so does null.
                    if (raw is not null && raw.GetType() == NrbfPrimitives.ClrType(expected.PrimitiveType!.Value))
                    {
                        return raw;
                    }
                    break;
                case NrbfTypeKind.String:
                    if (raw is null or string)
                    {
                        return raw;
                    }
                    break;
                case NrbfTypeKind.Object:
                    return ConvertAny(raw, depth);
                case NrbfTypeKind.Class:
                    // Null for a struct or enum is not returned here; it also fails the record
                    // test below and ends in the error.
                    if (raw is null && !expected.IsValueType)
                    {
                        return null;
                    }
                    // Needs the declared class itself. A record of a derived class has another key
                    // and is refused, even if the schema allows that class elsewhere.
                    if (raw is ClassRecord record && Key(record.TypeName) == expected.MatchKey)
                    {
                        return ConvertClass(record, depth);
                    }
                    break;
                case NrbfTypeKind.Array:
                    if (raw is null)
                    {
                        return null;
                    }
                    if (raw is ArrayRecord array)
                    {
                        // The element type is left for ConvertArray to check, which also covers
                        // arrays converted earlier.
                        return ConvertArray(array, expected, depth);
                    }
                    break;
            }
            throw new NrbfReadException($"Member '{member}' of '{owner.Type.Name}' should hold '{expected.Name}' but holds {Describe(raw)}.");
        }

        private NrbfClass ConvertClass(ClassRecord record, int depth)
        {
            if (TryGetConverted(record, out NrbfObject? known))
            {
                return (NrbfClass)known;
            }
            // The root is at depth 0, so with a limit of 64 a node at depth 64 passes and one at
            // 65 throws. A record converted earlier has already returned above, however deep the
            // new reference is.
            CheckDepth(depth);
            NrbfClassLayout layout = FileLayout(record);
            // The node wraps this very array, so values stored in the loop below appear in the
            // node. That is what allows it to be registered while still empty.
            var values = new object?[layout.Members.Count];
            var result = NrbfClass.Wrap(layout, values);
            // A struct of primitives has no identity and refers to nothing, so it cannot be shared, form a cycle or
            // multiply work; every other record is remembered.
            bool remember = !(layout.Type.IsValueType && layout.HasOnlyPrimitiveMembers);
            if (remember)
            {
                // Must come before the loop: a member that leads back here has to find this node,
                // or the recursion would not stop until the depth limit.
                Open(record, result);
            }
            for (int i = 0; i < values.Length; i++)
            {
                NrbfMember member = layout.Members[i];
                // The expected type comes from the schema's member, not from what the stream
                // claims.
                values[i] = ConvertValue(record.GetRawValue(member.Name), member.Type, depth + 1, result, member.Name);
            }
            if (remember)
            {
                // The record leaves the current path but stays in _converted, so later references
                // share the node and are not taken for cycles.
                _open.Remove(record);
            }
            return result;
        }

        // The allowed layout when the stream lists its members in the same order, otherwise the subset present, in
        // stream order. Records of one class share one collection of member names, so the result is kept per collection.
        private NrbfClassLayout FileLayout(ClassRecord record)
        {
            IEnumerable<string> memberNames = record.MemberNames;
            // A hit skips the schema lookup and the member checks, which this collection of names
            // has already passed.
            if (_layouts.TryGetValue(memberNames, out NrbfClassLayout? cached))
            {
                return cached;
            }
            string key = Key(record.TypeName);
            if (!_schema.TryGetLayout(key, out NrbfClassLayout? allowed))
            {
                throw new NrbfReadException($"Class '{record.TypeName.FullName}' of library '{record.TypeName.AssemblyName?.FullName}' is not allowed.");
            }
            List<string> names = memberNames.ToList();
            foreach (string name in names)
            {
                // An unknown member fails the read, while a missing one is tolerated.
                if (allowed.IndexOf(name) < 0)
                {
                    throw new NrbfReadException($"Class '{allowed.Type.Name}' has unknown member '{name}'.");
                }
            }
            // If the schema allows A, B, C and the stream lists A, C, the result is a new layout
            // of A and C with the schema's member types. The stream order C, A, B also gives a new
            // layout.
            NrbfClassLayout layout = SameNames(allowed, names)
                ? allowed
                : new NrbfClassLayout(allowed.Type, names.Select(name => allowed.Members[allowed.IndexOf(name)]));
            _layouts[memberNames] = layout;
            return layout;
        }

        /// <summary>
        /// Order counts as well as content, since values are stored by index.
        /// </summary>
        private static bool SameNames(NrbfClassLayout layout, List<string> names)
        {
            if (layout.Members.Count != names.Count)
            {
                return false;
            }
            for (int i = 0; i < names.Count; i++)
            {
                if (!string.Equals(layout.Members[i].Name, names[i], StringComparison.Ordinal))
                {
                    return false;
                }
            }
            return true;
        }

        /// <summary>
        /// The expected type is that of the whole array, not of its items; null means the slot
        /// accepts whichever array the schema permits.
        /// </summary>
        private NrbfArray ConvertArray(ArrayRecord record, NrbfType? expected, int depth)
        {
            if (TryGetConverted(record, out NrbfObject? known))
            {
                // The first reference may have come from a slot with another or no declared type,
                // so the type is checked again for this one.
                return known is NrbfArray knownArray && (expected is null || knownArray.Type.MatchKey == expected.MatchKey)
                    ? knownArray
                    : throw new NrbfReadException($"An array of '{known.Type.Name}' is referenced where '{expected?.Name}' is expected.");
            }
            CheckDepth(depth);
            if (record.Rank != 1 || record.Lengths.Length != 1)
            {
                throw new NrbfReadException("Only single-dimensional arrays are supported.");
            }
            int length = record.Lengths[0];
            // Both limits are tested before GetArray allocates the items, because a few bytes
            // recording a run of nulls can stand for a very long array.
            if (length > _options.MaxArrayLength)
            {
                throw new NrbfReadException(string.Create(CultureInfo.InvariantCulture,
                    $"An array of {length} items exceeds the limit of {_options.MaxArrayLength}."));
            }
            // Counted once per record, as repeated references return above. By default four arrays
            // of 1,048,576 items reach the limit exactly, and one more item throws.
            _arrayItems += length;
            if (_arrayItems > _options.MaxTotalArrayItems)
            {
                throw new NrbfReadException(string.Create(CultureInfo.InvariantCulture,
                    $"The stream's arrays hold more than the limit of {_options.MaxTotalArrayItems} items."));
            }

            NrbfArray? result = PrimitiveArray(record);
            if (result is null && record is SZArrayRecord<string> strings)
            {
                result = new NrbfStringArray(strings.GetArray());
            }
            if (result is not null)
            {
                // Primitive and string arrays must equal the declared type: an int array in a slot
                // for an object array fails.
                if (expected is not null && !expected.Equals(result.Type))
                {
                    throw new NrbfReadException($"An array of '{result.ElementType.Name}' is found where '{expected.Name}' is expected.");
                }
                // Entered without being opened, since primitives and strings cannot refer back to
                // the array.
                _converted.Add(record, result);
                return result;
            }
            if (record is not SZArrayRecord<SerializationRecord> records)
            {
                throw new NrbfReadException($"Array '{record.TypeName.FullName}' is not supported.");
            }

            // From here on the items are records, and the stream's element type decides between an
            // object array and a class array.
            string elementKey = Key(record.TypeName.GetElementType());
            SerializationRecord?[] items = records.GetArray();
            if (elementKey == NrbfType.Object.MatchKey)
            {
                if (expected is not null && expected.ElementType!.Kind != NrbfTypeKind.Object)
                {
                    throw new NrbfReadException($"An object array is found where '{expected.Name}' is expected.");
                }
                var objects = new object?[items.Length];
                var objectArray = new NrbfObjectArray(objects);
                // As with classes, the empty node is registered first so that an item can refer
                // back to its array.
                Open(record, objectArray);
                for (int i = 0; i < items.Length; i++)
                {
                    objects[i] = ConvertAny(items[i], depth + 1);
                }
                _open.Remove(record);
                return objectArray;
            }

            // With a declared type, the element class must match it; without one, the schema must
            // list the class, so even an empty array of an unlisted class fails.
            NrbfType elementType;
            if (expected is not null)
            {
                elementType = expected.ElementType!;
                if (elementType.Kind != NrbfTypeKind.Class || elementType.MatchKey != elementKey)
                {
                    throw new NrbfReadException($"An array of '{record.TypeName.GetElementType().FullName}' is found where '{expected.Name}' is expected.");
                }
            }
            else if (_schema.TryGetLayout(elementKey, out NrbfClassLayout? layout))
            {
                elementType = layout.Type;
            }
            else
            {
                throw new NrbfReadException($"Arrays of '{record.TypeName.GetElementType().FullName}' are not allowed.");
            }

            var classes = new NrbfClass?[items.Length];
            var classArray = new NrbfClassArray(elementType, classes);
            Open(record, classArray);
            for (int i = 0; i < items.Length; i++)
            {
                // Null for a struct element falls through to the last arm, as does an item of a
                // derived class, and the error gives its index.
                classes[i] = items[i] switch
                {
                    null when !elementType.IsValueType => null,
                    ClassRecord item when Key(item.TypeName) == elementKey => ConvertClass(item, depth + 1),
                    var other => throw new NrbfReadException(string.Create(CultureInfo.InvariantCulture,
                        $"Item {i} of an array of '{elementType.Name}' is {Describe(other)}.")),
                };
            }
            _open.Remove(record);
            return classArray;
        }

        /// <summary>
        /// Null means "not primitive" and lets the caller try the other kinds. Generic classes are
        /// invariant, so a record of sbyte cannot match the byte arm as a CLR array could.
        /// </summary>
        private static NrbfArray? PrimitiveArray(ArrayRecord record) => record switch
        {
            SZArrayRecord<bool> a => new NrbfPrimitiveArray<bool>(a.GetArray()),
            SZArrayRecord<byte> a => new NrbfPrimitiveArray<byte>(a.GetArray()),
            SZArrayRecord<char> a => new NrbfPrimitiveArray<char>(a.GetArray()),
            SZArrayRecord<decimal> a => new NrbfPrimitiveArray<decimal>(a.GetArray()),
            SZArrayRecord<double> a => new NrbfPrimitiveArray<double>(a.GetArray()),
            SZArrayRecord<short> a => new NrbfPrimitiveArray<short>(a.GetArray()),
            SZArrayRecord<int> a => new NrbfPrimitiveArray<int>(a.GetArray()),
            SZArrayRecord<long> a => new NrbfPrimitiveArray<long>(a.GetArray()),
            SZArrayRecord<sbyte> a => new NrbfPrimitiveArray<sbyte>(a.GetArray()),
            SZArrayRecord<float> a => new NrbfPrimitiveArray<float>(a.GetArray()),
            SZArrayRecord<TimeSpan> a => new NrbfPrimitiveArray<TimeSpan>(a.GetArray()),
            SZArrayRecord<DateTime> a => new NrbfPrimitiveArray<DateTime>(a.GetArray()),
            SZArrayRecord<ushort> a => new NrbfPrimitiveArray<ushort>(a.GetArray()),
            SZArrayRecord<uint> a => new NrbfPrimitiveArray<uint>(a.GetArray()),
            SZArrayRecord<ulong> a => new NrbfPrimitiveArray<ulong>(a.GetArray()),
            _ => null,
        };

        private bool TryGetConverted(SerializationRecord record, [NotNullWhen(true)] out NrbfObject? converted)
        {
            if (!_converted.TryGetValue(record, out converted))
            {
                return false;
            }
            // If A holds B and B holds A, A is still open when met again and the read fails. If A
            // holds B and C, and both hold D, D is closed by the second visit and is shared. With
            // cycles allowed, the node returned may be only partly filled.
            if (!_options.AllowCycles && _open.Contains(record))
            {
                throw new NrbfReadException($"'{converted.Type.Name}' refers to itself, and cycles are not allowed.");
            }
            return true;
        }

        /// <summary>
        /// Callers must have tried TryGetConverted first, as adding a record twice throws, and must
        /// remove it from _open once it is filled.
        /// </summary>
        private void Open(SerializationRecord record, NrbfObject converted)
        {
            _converted.Add(record, converted);
            _open.Add(record);
        }

        private void CheckDepth(int depth)
        {
            if (depth > _options.MaxDepth)
            {
                throw new NrbfReadException(string.Create(CultureInfo.InvariantCulture,
                    $"The graph nests deeper than the limit of {_options.MaxDepth} levels."));
            }
        }

        private string Key(TypeName typeName)
        {
            if (!_keys.TryGetValue(typeName, out string? key))
            {
                key = NrbfTypeNames.MatchKey(typeName);
                _keys.Add(typeName, key);
            }
            return key;
        }

        /// <summary>
        /// Used for error messages; a primitive record is described by the value inside it.
        /// </summary>
        private static string Describe(object? raw) => raw switch
        {
            null => "null",
            string => "a string",
            ClassRecord record => $"'{record.TypeName.FullName}'",
            ArrayRecord record => $"an array '{record.TypeName.FullName}'",
            PrimitiveTypeRecord record => Describe(record.Value),
            SerializationRecord record => $"a {record.RecordType} record",
            _ => $"a {raw.GetType().Name}",
        };
    }
}
