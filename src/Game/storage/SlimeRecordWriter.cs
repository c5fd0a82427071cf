using Gloop.Game.Records;

namespace Gloop.Game.Storage;

/// <summary>Writes a <see cref="SlimeData"/> graph as an MS-NRBF stream, record for record the stream the reference
/// object formatter writes for the same graph with default settings (so files written by either read back in
/// the other), with the class names of <see cref="SlimeStreamNames"/> in one library.
///
/// The id scheme follows the reference writer: one counter starting at 1 gives the root 1 and the library 2; every
/// lookup of a string, object or array (also one already written) takes the next number, except a lookup of the
/// very object looked up last; an enumeration takes the next number negated and is written in place. New strings
/// are written in place; new objects and arrays are referenced and queued, and the queue is written first in,
/// first out. The first object of a class carries its member names and types, later ones point at it.</summary>
internal sealed class SlimeRecordWriter
{
    const byte RecordClassWithId = 0x01, RecordClassWithMembersAndTypes = 0x05, RecordString = 0x06,
        RecordBinaryArray = 0x07, RecordMemberReference = 0x09, RecordNull = 0x0A, RecordMessageEnd = 0x0B,
        RecordLibrary = 0x0C, RecordNullMultiple256 = 0x0D, RecordNullMultiple = 0x0E, RecordPrimitiveArray = 0x0F;

    /// <summary>Stands for the library in the id table (the reference writer looks its name up once).</summary>
    static readonly object LibraryKey = new();

    readonly ByteSink _s;
    readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    readonly Queue<object> _queue = new();
    readonly Dictionary<StoredClass, int> _classFirstId = new();
    int _currentId;
    object? _previous;
    int _previousId;

    SlimeRecordWriter(ByteSink sink) => _s = sink;

    /// <summary>The stream of one record graph.</summary>
    public static byte[] Write(SlimeData record)
    {
        var sink = new ByteSink(2048);
        Write(record, sink);
        return sink.ToArray();
    }

    /// <summary>Appends the stream of one record graph to the sink.</summary>
    public static void Write(SlimeData record, ByteSink sink)
    {
        ArgumentNullException.ThrowIfNull(record);
        new SlimeRecordWriter(sink).WriteGraph(record);
    }

    void WriteGraph(SlimeData root)
    {
        _currentId = 1;
        int rootId = Lookup(root, out _);
        // Serialization header: root id, header id -1, format version 1.0.
        _s.Byte(0x00);
        _s.Int32(rootId);
        _s.Int32(-1);
        _s.Int32(1);
        _s.Int32(0);
        _queue.Enqueue(root);
        bool libraryWritten = false;
        while (_queue.Count > 0)
        {
            object o = _queue.Dequeue();
            int id = _ids[o];
            if (!libraryWritten)
            {
                // The library is looked up (and its record written) when the first object of ours is written.
                int libId = Lookup(LibraryKey, out _);
                _s.Byte(RecordLibrary);
                _s.Int32(libId);
                _s.String(SlimeStreamNames.Library);
                libraryWritten = true;
            }
            switch (o)
            {
                case SlimeData d: WriteSlime(d, id); break;
                case MaterialData m: WriteMaterial(m, id); break;
                case SerializableColor c:
                    ClassHeader(StoredClass.Color, id);
                    _s.Single(c.r); _s.Single(c.g); _s.Single(c.b); _s.Single(c.a);
                    break;
                case SerializableVector3 v:
                    ClassHeader(StoredClass.Vector3, id);
                    _s.Single(v.x); _s.Single(v.y); _s.Single(v.z);
                    break;
                case SerializableQuaternion q:
                    ClassHeader(StoredClass.Quaternion, id);
                    _s.Single(q.x); _s.Single(q.y); _s.Single(q.z); _s.Single(q.w);
                    break;
                case AudioSourceData a:
                    ClassHeader(StoredClass.Audio, id);
                    Str(a.clipName);
                    _s.Single(a.pitch);
                    Ref(a.version);
                    break;
                case byte[] bytes:
                    _s.Byte(RecordPrimitiveArray);
                    _s.Int32(id);
                    _s.Int32(bytes.Length);
                    _s.Byte(StoredClass.PrimitiveByte);
                    _s.Bytes(bytes);
                    break;
                case MaterialData?[] mats: WriteMaterialArray(mats, id); break;
                default: throw new InvalidOperationException($"A slime record cannot hold a {o.GetType().Name}");
            }
        }
        _s.Byte(RecordMessageEnd);
    }

    void WriteSlime(SlimeData d, int id)
    {
        ClassHeader(StoredClass.Slime, id);
        Ref(d.version);
        Enum(StoredClass.SlimeTypeEnum, (int)d.slimeType);
        Ref(d.ambientLightColor);
        _s.Bool(d.overrideTextureHue);
        _s.Single(d.textureHue);
        _s.Bool(d.applyInitialForces);
        _s.Single(d.refractionLevel);
        _s.Int32(d.MyTexture);
        _s.Int32(d.SoundIndex);
        _s.Single(d.velocityDecay);
        _s.Single(d.stretchFactor);
        _s.Single(d.tightnessFactor);
        _s.Single(d.physicsSpeed);
        _s.Single(d.materialStickiness);
        _s.Single(d.relativeMovementConstraint);
        _s.Single(d.fingerPressStrength);
        _s.Bool(d.isFixedDuringSwipe);
        Enum(StoredClass.FlipEnum, (int)d.flipProtectionLevel);
        _s.Single(d.fingerRadius);
        _s.Single(d.fingerStrength);
        _s.Bool(d.isStickyBubble);
        _s.Single(d.bubbleFrequency);
        Ref(d.audioMove);
        Ref(d.audioStart);
        Ref(d.audioStop);
        _s.Single(d.movementSoundDecayDuration);
        _s.Bool(d.isStartAudioPlaying);
        _s.Bool(d.hasLightData);
        Enum(StoredClass.LightEnum, (int)d.lightType);
        _s.Single(d.lightIntensity);
        Ref(d.lightColor);
        Ref(d.lightLocalPos);
        Ref(d.lightLocalRotation);
        Ref(d.slimeMat1);
        Ref(d.slimeMat2);
        Str(d.childObject);
        Ref(d.childMaterials);
        _s.Int32(d.childCount);
        _s.Bool(d.allowChild3dRotation);
        _s.Single(d.childScale);
        _s.Bool(d.______________________________);
    }

    void WriteMaterial(MaterialData m, int id)
    {
        ClassHeader(StoredClass.Material, id);
        Str(m.name);
        Ref(m.color);
        Str(m.mainTx);
        Str(m.normalTx);
        Str(m.detailAlbedoTx);
        Str(m.metallicTx);
        _s.Single(m.smoothness);
        _s.Single(m.smoothnessMetallic);
        _s.Single(m.metallic);
        _s.Single(m.normalScale);
        Ref(m.txOffset);
        Ref(m.txScale);
        _s.Bool(m.isEmission);
        Ref(m.emissionColor);
        Ref(m.userTexturePng);
        Ref(m.version);
    }

    void WriteMaterialArray(MaterialData?[] mats, int id)
    {
        // A single-dimension array of class elements: array kind Single (0), rank 1, the length, element type.
        _s.Byte(RecordBinaryArray);
        _s.Int32(id);
        _s.Byte(0);
        _s.Int32(1);
        _s.Int32(mats.Length);
        _s.Byte(StoredClass.BinaryTypeClass);
        _s.String(SlimeStreamNames.MaterialData);
        _s.Int32(StoredClass.LibraryId);
        int nulls = 0;
        foreach (var m in mats)
        {
            if (m == null) { nulls++; continue; }
            FlushNulls(ref nulls);
            int mid = Lookup(m, out bool isNew);
            if (isNew) _queue.Enqueue(m);
            _s.Byte(RecordMemberReference);
            _s.Int32(mid);
        }
        FlushNulls(ref nulls);
    }

    /// <summary>A run of null array entries: one null record, a one-byte count up to 255, else a four-byte count.</summary>
    void FlushNulls(ref int nulls)
    {
        if (nulls == 0) return;
        if (nulls == 1) _s.Byte(RecordNull);
        else if (nulls < 256) { _s.Byte(RecordNullMultiple256); _s.Byte((byte)nulls); }
        else { _s.Byte(RecordNullMultiple); _s.Int32(nulls); }
        nulls = 0;
    }

    void ClassHeader(StoredClass cls, int id)
    {
        if (_classFirstId.TryGetValue(cls, out int first))
        {
            _s.Byte(RecordClassWithId);
            _s.Int32(id);
            _s.Int32(first);
        }
        else
        {
            _classFirstId.Add(cls, id);
            _s.Byte(RecordClassWithMembersAndTypes);
            _s.Int32(id);
            _s.Bytes(cls.RecordTail);
        }
    }

    /// <summary>An enumeration, in place, with a negated id.</summary>
    void Enum(StoredClass cls, int value)
    {
        int id = -_currentId++;
        ClassHeader(cls, id);
        _s.Int32(value);
    }

    void Str(string? s)
    {
        if (s == null) { _s.Byte(RecordNull); return; }
        int id = Lookup(s, out bool isNew);
        if (isNew)
        {
            _s.Byte(RecordString);
            _s.Int32(id);
            _s.String(s);
        }
        else
        {
            _s.Byte(RecordMemberReference);
            _s.Int32(id);
        }
    }

    void Ref(object? o)
    {
        if (o == null) { _s.Byte(RecordNull); return; }
        int id = Lookup(o, out bool isNew);
        if (isNew) _queue.Enqueue(o);
        _s.Byte(RecordMemberReference);
        _s.Int32(id);
    }

    int Lookup(object o, out bool isNew)
    {
        if (ReferenceEquals(o, _previous)) { isNew = false; return _previousId; }
        if (_ids.TryGetValue(o, out int id)) isNew = false;
        else { id = _currentId; _ids.Add(o, id); isNew = true; }
        _currentId++;
        _previous = o;
        _previousId = id;
        return id;
    }
}
