namespace Velnix;

/// <summary>Base of every data-table record.</summary>
[Serializable]
public abstract partial class VDataInfo : VNetData
{
    /// <summary>Any of these splits a list cell.</summary>
    public static char[] s_defaultSeparator = ['#', ',', ' '];

    /// <summary>Spreadsheet import keeps only records for which this holds.</summary>
    public virtual bool IsValid => true;

    /// <summary>Called by the registry on every record after a load.</summary>
    public virtual void OnDeserialized()
    {
    }

    public virtual bool CheckValidation() => true;
}
