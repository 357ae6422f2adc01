using Microsoft.EntityFrameworkCore;

namespace Wordvale.SchoolServer.Data;

/// <summary>The database on PostgreSQL, for a school or district with several instances.</summary>
public sealed class PostgresSchoolDb(DbContextOptions<PostgresSchoolDb> options) : SchoolDb(options);
