using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Design;

namespace Wordvale.SchoolServer.Data;

// Used only by "dotnet ef migrations add": each provider gets its own migrations from one model.
internal sealed class SqliteDesignFactory : IDesignTimeDbContextFactory<SqliteSchoolDb>
{
    public SqliteSchoolDb CreateDbContext(string[] args) => (SqliteSchoolDb)SchoolDatabase.Open("Data Source=design.db");
}

internal sealed class PostgresDesignFactory : IDesignTimeDbContextFactory<PostgresSchoolDb>
{
    public PostgresSchoolDb CreateDbContext(string[] args) => (PostgresSchoolDb)SchoolDatabase.Open("Host=localhost;Database=design");
}
