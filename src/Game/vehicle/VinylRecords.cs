using System.Numerics;
using Game.core;
using Platform.Storage;

namespace Game.vehicle;

/// <summary>One stored decal of a car: category name, index in it, canvas position (0..1), scale (×4 of the canvas object's), angle in degrees, tint, mirror flag.</summary>
public readonly record struct VinylRecord(string Category, int Index, Vector2 Pos, float Scale, float Rot, Vector3 Color, int Mirrored);

/// <summary>
/// The seven keys per decal number (0 to 99) behind a car's key prefix. Used numbers run 0 .. k − 1 without gaps;
/// an empty category marks a free number. Changes that touch several numbers go through one store transaction, so
/// a crash leaves the list before or after the change, never between.
/// </summary>
public static class VinylRecords
{
    public const int Capacity = SaveKeys.VinylCount;

    static readonly string[] Suffixes =
    [
        SaveKeys.VinylSuffix.VinylCategory, SaveKeys.VinylSuffix.VinylIndex, SaveKeys.VinylSuffix.VinylPos,
        SaveKeys.VinylSuffix.VinylScale, SaveKeys.VinylSuffix.VinylRot, SaveKeys.VinylSuffix.VinylColor,
        SaveKeys.VinylSuffix.VinylMirrored,
    ];

    static string Key(string prefix, int suffix, int n) => SaveKeys.PerCarIndexed(prefix, Suffixes[suffix], n);

    public static bool IsUsed(PlayerPrefs prefs, string prefix, int n) => prefs.GetString(Key(prefix, 0, n)).Length > 0;

    /// <summary>The lowest free number, or −1 when all <see cref="Capacity"/> are used.</summary>
    public static int FirstFree(PlayerPrefs prefs, string prefix)
    {
        for (int n = 0; n < Capacity; n++)
            if (!IsUsed(prefs, prefix, n)) return n;
        return -1;
    }

    public static VinylRecord Read(PlayerPrefs prefs, string prefix, int n) => new(
        prefs.GetString(Key(prefix, 0, n)), prefs.GetInt(Key(prefix, 1, n)), prefs.GetVector2(Key(prefix, 2, n)),
        prefs.GetFloat(Key(prefix, 3, n)), prefs.GetFloat(Key(prefix, 4, n)), prefs.GetVector3(Key(prefix, 5, n)),
        prefs.GetInt(Key(prefix, 6, n)));

    /// <summary>Every used number in order, with its record.</summary>
    public static List<(int n, VinylRecord record)> ReadAll(PlayerPrefs prefs, string prefix)
    {
        var all = new List<(int, VinylRecord)>();
        for (int n = 0; n < Capacity; n++)
            if (IsUsed(prefs, prefix, n)) all.Add((n, Read(prefs, prefix, n)));
        return all;
    }

    /// <summary>Writes the seven keys of number <paramref name="n"/> as one change.</summary>
    public static bool Write(PlayerPrefs prefs, string prefix, int n, VinylRecord r)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(n, Capacity);
        return prefs.WriteTogether(() => WriteKeys(prefs, prefix, n, r));
    }

    static void WriteKeys(PlayerPrefs prefs, string prefix, int n, VinylRecord r)
    {
        prefs.SetString(Key(prefix, 0, n), r.Category);
        prefs.SetInt(Key(prefix, 1, n), r.Index);
        prefs.SetVector2(Key(prefix, 2, n), r.Pos);
        prefs.SetFloat(Key(prefix, 3, n), r.Scale);
        prefs.SetFloat(Key(prefix, 4, n), r.Rot);
        prefs.SetVector3(Key(prefix, 5, n), r.Color);
        prefs.SetInt(Key(prefix, 6, n), r.Mirrored);
    }

    static void DeleteKeys(PlayerPrefs prefs, string prefix, int n)
    {
        for (int s = 0; s < Suffixes.Length; s++) prefs.DeleteKey(Key(prefix, s, n));
    }

    /// <summary>
    /// Deletes decal <paramref name="index"/>: each later record moves down one number and the last used number is
    /// freed, all in one transaction. False when the index is out of range or the store refused the change.
    /// </summary>
    public static bool RemoveAt(PlayerPrefs prefs, string prefix, int index)
    {
        if (index < 0 || index >= Capacity) return false;
        return prefs.WriteTogether(() =>
        {
            for (int n = index; n < Capacity; n++)
            {
                if (n + 1 >= Capacity || !IsUsed(prefs, prefix, n + 1))
                {
                    DeleteKeys(prefs, prefix, n);
                    continue;
                }
                WriteKeys(prefs, prefix, n, Read(prefs, prefix, n + 1));
            }
        });
    }

    /// <summary>Replaces the whole list with <paramref name="records"/> (at most <see cref="Capacity"/>) in one transaction.</summary>
    public static bool ReplaceAll(PlayerPrefs prefs, string prefix, IReadOnlyList<VinylRecord> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(records.Count, Capacity);
        return prefs.WriteTogether(() =>
        {
            for (int n = 0; n < Capacity; n++)
            {
                if (n < records.Count) WriteKeys(prefs, prefix, n, records[n]);
                else if (IsUsed(prefs, prefix, n) || prefs.HasKey(Key(prefix, 1, n))) DeleteKeys(prefs, prefix, n);
            }
        });
    }
}
