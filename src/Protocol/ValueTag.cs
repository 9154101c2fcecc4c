namespace Nettlerun.Protocol;

/// <summary>Type tag in front of every loosely typed value (properties, call arguments, stream items).</summary>
internal enum ValueTag : byte
{
    Null = 0,
    False = 1,
    True = 2,
    Byte = 3,
    Short = 4,
    Int = 5,
    Long = 6,
    Float = 7,
    Double = 8,
    String = 9,
    ByteArray = 10,
    BoolArray = 11,
    IntArray = 12,
    FloatArray = 13,
    StringArray = 14,
    ObjectArray = 15,
    Table = 16,
    Vector2 = 17,
    Vector3 = 18,
}
