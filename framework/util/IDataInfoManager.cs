namespace Velnix;

/// <summary>A registry of data tables that can be cleared, written and read as binary data.</summary>
public interface IDataInfoManager
{
    void Clear();

    void WriteAllBinaryDataInfos(string filename);

    object ReadAllBinaryDataInfos(string filename);
}
