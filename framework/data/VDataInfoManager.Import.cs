using System.Reflection;
using Wordvale.Engine;

namespace Velnix;

// The authoring side of the registry: tables built from workbook sheets, and the JSON form.
public partial class VDataInfoManager
{
    /// <summary>Builds the tables from the sheets of <paramref name="workBook"/>; nothing in the base.</summary>
    public virtual void ImportExcelDatas(VWorkbook workBook)
    {
    }

    /// <summary>
    /// Fetches a workbook (a local path or an address) and blocks the calling thread until it arrives.
    /// A fetch that fails, or data that is not an xlsx workbook, raises an error saying which.
    /// </summary>
    public static VWorkbook LoadExcel(string fullExcelPath)
    {
        using var request = WebRequest.Get(fullExcelPath);
        var sending = request.SendAsync();
        VUtil.WaitSync(sending);
        return OpenWorkbook(fullExcelPath, sending.GetAwaiter().GetResult());
    }

    /// <summary>
    /// The same without blocking. The continuation runs on the caller's synchronization context, so a
    /// call from the engine's main thread resumes on the main thread.
    /// </summary>
    public static async Task<VWorkbook> LoadExcelAsync(string fullExcelPath)
    {
        using var request = WebRequest.Get(fullExcelPath);
        var result = await request.SendAsync();
        return OpenWorkbook(fullExcelPath, result);
    }

    /// <summary>
    /// The records of one sheet, built lazily row by row: cells go into the fields marked with a column,
    /// rows listed by the class's table mark are skipped, records that are not valid are dropped.
    /// </summary>
    public static IEnumerable<T> LoadExcelSheet<T>(VWorkbook workBook, string sheetName)
        where T : VDataInfo, new()
    {
        ArgumentNullException.ThrowIfNull(workBook);
        ArgumentNullException.ThrowIfNull(sheetName);
        return Enumerate();

        IEnumerable<T> Enumerate()
        {
            var sheet = workBook.GetSheet(sheetName);
            var table = typeof(T).GetCustomAttribute<VTableAttribute>(inherit: true);
            var columns = ColumnFields(typeof(T));
            var rowIndex = 0;
            var count = 0;
            foreach (var row in sheet.Rows)
            {
                // Every row gets its record, ignored ones too: a record class may count or seed in its constructor.
                var record = new T();
                if (table != null && table.Ignore.Contains(rowIndex++))
                {
                    continue;
                }

                foreach (var (field, column) in columns)
                {
                    try
                    {
                        var value = record.AutoConvert(field.FieldType, row[column].Text);
                        if (value != null)
                        {
                            field.SetValue(record, value);
                        }
                    }
                    catch (Exception e)
                    {
                        // One bad cell must not cost the rest of the row.
                        VLogger.ColorWrite(eLogColor.BLUE, "[Exception]Load [{0}]-{1}", sheetName, e.Message);
                    }
                }

                if (record.IsValid)
                {
                    count++;
                    yield return record;
                }
            }

            VLogger.ColorWrite(eLogColor.BLUE, "[Excel]Load [{0}]-{1}Rows", sheetName, count);
        }
    }

    /// <summary>Writes this registry's JSON form into <paramref name="filename"/> (created or replaced).</summary>
    public void WriteAllJsonFile(string filename)
    {
        VUtil.WriteAllText(filename, WriteJsonText());
        VLogger.Write("[DataInfoManager] WriteAllJsonDataInfos:{0}", filename);
    }

    /// <summary>Reads a registry of this registry's class from its JSON form and installs it as a binary read would.</summary>
    public void ReadAllJsonText(string json)
    {
        ArgumentNullException.ThrowIfNull(json);

        // Building the loaded registry runs a constructor, which would make it the registry before it is installed.
        var current = _instance;
        VDataInfoManager loaded;
        try
        {
            loaded = ReadJsonText(json);
        }
        finally
        {
            _instance = current;
        }

        Install(loaded);
        VLogger.ColorWrite(eLogColor.CYAN, "[DataInfoManager] ReadAllJsonDataInfos:");
    }

    /// <summary>The JSON form of this registry; a registry with tables overrides it to include them.</summary>
    protected virtual string WriteJsonText() => VUtil.ToJson(this);

    /// <summary>A new registry of this class built from <see cref="WriteJsonText"/>'s form.</summary>
    protected virtual VDataInfoManager ReadJsonText(string json) =>
        VUtil.FromJson<VDataInfoManager>(json) ?? throw new InvalidDataException("The JSON text holds no registry (it is null).");

    private static VWorkbook OpenWorkbook(string fullExcelPath, WebResult result)
    {
        // What a failed fetch received (nothing, or an error page) is no workbook; say why it is missing instead.
        if (!result.IsSuccess)
        {
            throw new IOException($"The workbook '{fullExcelPath}' could not be fetched: {result}");
        }

        try
        {
            return VWorkbook.Open(result.Body);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"The workbook '{fullExcelPath}' cannot be read: {e.Message}", e);
        }
    }

    private static List<(FieldInfo Field, int Column)> ColumnFields(Type type)
    {
        var columns = new List<(FieldInfo, int)>();
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (field.GetCustomAttribute<VColumnAttribute>() is { } mark)
            {
                columns.Add((field, mark.Column));
            }
        }

        return columns;
    }
}
