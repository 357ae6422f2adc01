namespace Velnix.Wordvale;

/// <summary>Base of the records the game exchanges.</summary>
[Serializable]
public class GmNetData : VNetData
{
}

/// <summary>A pupil's account record.</summary>
[Serializable]
public class GmNetData_User : GmNetData
{
    public string UserId = "";
    public string Password = "";
    public string School = "";
    public int Grade = 3;
    public int Class = -1;
    public string Name = "";
    public int Number = -1;
    public string MyTeacher = "";
    public int HighScore;
    public int TopDifficulty;
}
