using Microsoft.EntityFrameworkCore;

namespace Wordvale.SchoolServer.Data;

/// <summary>The database on SQLite: the embedded mode's and the default.</summary>
public sealed class SqliteSchoolDb(DbContextOptions<SqliteSchoolDb> options) : SchoolDb(options);
