using System.Collections;
using System.Reflection;

namespace Velnix;

/// <summary>Base of a data-info registry: the one current registry is <see cref="Instance"/>.</summary>
[Serializable]
public partial class VDataInfoManager
{
    protected static VDataInfoManager? _instance;

    /// <summary>The last registry constructed or installed by a load; a registry rebuilt by a read is not constructed.</summary>
    public static VDataInfoManager? Instance => _instance;

    public VDataInfoManager()
    {
        _instance = this;
    }

    /// <summary>Forgets the current registry; tests call it between cases.</summary>
    public static void ResetForTests() => _instance = null;

    /// <summary>Empties every public map and list field (instance or static) of the registry's class.</summary>
    public virtual void Clear()
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        foreach (var field in GetType().GetFields(flags))
        {
            var value = field.GetValue(field.IsStatic ? null : this);
            if (typeof(IDictionary).IsAssignableFrom(field.FieldType))
            {
                ((IDictionary?)value)?.Clear();
            }
            else if (typeof(IList).IsAssignableFrom(field.FieldType))
            {
                if (value is Array array)
                {
                    // A fixed array cannot shrink: its elements are reset instead.
                    Array.Clear(array);
                }
                else
                {
                    ((IList?)value)?.Clear();
                }
            }
        }
    }

    public virtual void OnLoad()
    {
    }

    public virtual void CloneDataInfos(VDataInfoManager src)
    {
    }

    public virtual bool LoadExcelDataInfos(string excelFilename, bool forceImportExcel) => false;

    /// <summary>Writes this registry as one word-file stream into <paramref name="filename"/>.</summary>
    public void WriteAllBinaryDataInfos(string filename)
    {
        VUtil.WriteAllBinaryDataInfos(filename, this);
        VLogger.Write("[DataInfoManager] WriteAllBinaryDataInfos:{0}", filename);
    }

    /// <summary>Reads the registry stored in <paramref name="filename"/> and installs it; a missing file is an error.</summary>
    public void ReadAllBinaryDataInfos(string filename)
    {
        VDataInfoManager? loaded = null;
        VFile.ReadAllBinaryDatas(filename, (formatter, stream) => loaded = ReadRegistry(formatter, stream));
        loaded!.CheckLoaded();
        Install(loaded);
        VLogger.ColorWrite(eLogColor.CYAN, "[DataInfoManager] ReadAllBinaryDataInfos:{0}", filename);
    }

    /// <summary>Reads the registry stored in <paramref name="data"/> and installs it.</summary>
    public void ReadAllBinaryDataInfos(byte[] data) => ReadAllBinaryDataInfos(data, clearFirst: false);

    /// <summary>
    /// As <see cref="ReadAllBinaryDataInfos(byte[])"/>; with <paramref name="clearFirst"/> this registry is
    /// cleared once the stream has been read whole, so a damaged stream leaves the current tables as they were.
    /// </summary>
    public void ReadAllBinaryDataInfos(byte[] data, bool clearFirst)
    {
        ArgumentNullException.ThrowIfNull(data);
        VDataInfoManager? loaded = null;
        VUtil.MakeDeserializableStream(data, stream => loaded = ReadRegistry(VSerialization.GetBinaryFormatter(), stream));
        loaded!.CheckLoaded();
        if (clearFirst)
        {
            Clear();
        }

        Install(loaded);
        VLogger.ColorWrite(eLogColor.CYAN, "[DataInfoManager] ReadAllBinaryDataInfos:");
    }

    /// <summary>
    /// Throws when a registry just read breaks what lookups rely on (its tables, keys and record kinds);
    /// runs before anything is installed.
    /// </summary>
    protected virtual void CheckLoaded()
    {
    }

    /// <summary>Makes <paramref name="loaded"/> the registry's content: the current registry takes its tables, or it becomes the registry.</summary>
    protected static void Install(VDataInfoManager loaded)
    {
        if (_instance != null)
        {
            _instance.CloneDataInfos(loaded);
        }
        else
        {
            _instance = loaded;
        }

        // After the clone the tables are shared, so this reaches the records the registry now holds.
        loaded.OnLoad();
    }

    // The stream's root must be a registry; the reader says so before it builds anything else.
    private static VDataInfoManager ReadRegistry(VBinaryFormatter formatter, Stream stream) =>
        (VDataInfoManager)formatter.Deserialize(stream, typeof(VDataInfoManager))!;
}
