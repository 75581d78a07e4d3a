namespace Platform.Storage;

/// <summary>The type a value was saved with. Saved alongside the value; a read with another type finds nothing.</summary>
public enum StoredType : byte
{
    Int = 1,
    Long = 2,
    Float = 3,
    Bool = 4,
    String = 5,
    Vector2 = 6,
    Vector3 = 7,
    Quaternion = 8,
    Color32 = 9,
    Bytes = 10,
}
