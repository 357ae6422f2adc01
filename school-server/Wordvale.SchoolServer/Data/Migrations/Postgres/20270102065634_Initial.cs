/*
 * Builds the first PostgreSQL schema for schools, classes, pupils and what is stored about a
 * pupil's logins and play. Up creates each table after those its foreign keys point to, then adds
 * the indexes; Down drops the tables in an order that respects the same keys. EF Core records a
 * migration once it has been applied and does not run it again, so an edit here never reaches a
 * database that already has it: a schema change needs a migration of its own.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;
using Npgsql.EntityFrameworkCore.PostgreSQL.Metadata;

#nullable disable

namespace Wordvale.SchoolServer.Data.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class Initial : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Key alone is the primary key, without Window, so a key has one row at a time:
            // counting in a new window means overwriting Window and Count, not adding a row. The
            // table refers to no other, so its place in the order is free.
            migrationBuilder.CreateTable(
                name: "RateCounters",
                columns: table => new
                {
                    Key = table.Column<string>(type: "character varying(200)", maxLength: 200, nullable: false),
                    Window = table.Column<long>(type: "bigint", nullable: false),
                    Count = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_RateCounters", x => x.Key);
                });

            // Comes before Classes, which refers to it. The two Closed columns are nullable
            // separately, so the database itself accepts a row with only one of them set; any rule
            // that they go together has to be kept by the code that writes them.
            migrationBuilder.CreateTable(
                name: "Schools",
                columns: table => new
                {
                    Id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    Name = table.Column<string>(type: "character varying(100)", maxLength: 100, nullable: false),
                    ClosedFrom = table.Column<string>(type: "character varying(5)", maxLength: 5, nullable: true),
                    ClosedUntil = table.Column<string>(type: "character varying(5)", maxLength: 5, nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Schools", x => x.Id);
                });

            // Teacher is plain text here, not a reference: it may be empty but not null, and
            // nothing in the database checks that two classes spell the same teacher alike.
            migrationBuilder.CreateTable(
                name: "Classes",
                columns: table => new
                {
                    Id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    SchoolId = table.Column<int>(type: "integer", nullable: false),
                    Name = table.Column<string>(type: "character varying(100)", maxLength: 100, nullable: false),
                    Teacher = table.Column<string>(type: "character varying(100)", maxLength: 100, nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Classes", x => x.Id);
                    // Deleting a school takes its classes along, but only if none of them still
                    // has pupils: the restricting key on Pupils then makes the whole delete fail.
                    table.ForeignKey(
                        name: "FK_Classes_Schools_SchoolId",
                        column: x => x.SchoolId,
                        principalTable: "Schools",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // ClassId and Number may be null, so a pupil can exist outside any class. PasswordHash
            // may not be null, so a row without a password needs an empty text. The time columns
            // here and below are "timestamp with time zone", for which Npgsql by default accepts
            // only DateTime values of kind Utc; a local or unspecified one throws when saved.
            migrationBuilder.CreateTable(
                name: "Pupils",
                columns: table => new
                {
                    Id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    LoginId = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    Name = table.Column<string>(type: "character varying(100)", maxLength: 100, nullable: false),
                    Grade = table.Column<int>(type: "integer", nullable: false),
                    ClassId = table.Column<int>(type: "integer", nullable: true),
                    Number = table.Column<int>(type: "integer", nullable: true),
                    PasswordHash = table.Column<string>(type: "character varying(200)", maxLength: 200, nullable: false),
                    IsGuest = table.Column<bool>(type: "boolean", nullable: false),
                    CreatedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Pupils", x => x.Id);
                    // Unlike the cascading keys in this schema, this one refuses: a class cannot
                    // be deleted while a pupil points to it, so pupils must first be moved or have
                    // ClassId set to null. A null ClassId satisfies the key.
                    table.ForeignKey(
                        name: "FK_Pupils_Classes_ClassId",
                        column: x => x.ClassId,
                        principalTable: "Classes",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Restrict);
                });

            // TokenHash has exactly the room a SHA-256 in hexadecimal needs: 32 bytes at two
            // digits each make 64 characters. A longer form of hash would be refused by the
            // column.
            migrationBuilder.CreateTable(
                name: "LoginTokens",
                columns: table => new
                {
                    Id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    PupilId = table.Column<int>(type: "integer", nullable: false),
                    TokenHash = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    CreatedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false),
                    ExpiresAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_LoginTokens", x => x.Id);
                    // Tokens go with their pupil, so a deleted pupil leaves no login behind.
                    table.ForeignKey(
                        name: "FK_LoginTokens_Pupils_PupilId",
                        column: x => x.PupilId,
                        principalTable: "Pupils",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // LoginTokenId has no foreign key, while PupilId has one. A session therefore stays
            // when its token is deleted, and the database does not check that the token ever
            // existed; only deleting the pupil removes the session by cascade.
            migrationBuilder.CreateTable(
                name: "PlaySessions",
                columns: table => new
                {
                    Id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    LoginTokenId = table.Column<long>(type: "bigint", nullable: false),
                    PupilId = table.Column<int>(type: "integer", nullable: false),
                    StartedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false),
                    LastReportAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false),
                    Reports = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_PlaySessions", x => x.Id);
                    table.ForeignKey(
                        name: "FK_PlaySessions_Pupils_PupilId",
                        column: x => x.PupilId,
                        principalTable: "Pupils",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // No key or index makes pupil, grade, stage and level unique together, so the same
            // level can be reported many times, one row each.
            migrationBuilder.CreateTable(
                name: "StageReports",
                columns: table => new
                {
                    Id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    PupilId = table.Column<int>(type: "integer", nullable: false),
                    Grade = table.Column<int>(type: "integer", nullable: false),
                    Stage = table.Column<int>(type: "integer", nullable: false),
                    Level = table.Column<int>(type: "integer", nullable: false),
                    ReportedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_StageReports", x => x.Id);
                    table.ForeignKey(
                        name: "FK_StageReports_Pupils_PupilId",
                        column: x => x.PupilId,
                        principalTable: "Pupils",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // PupilId is both the primary key and the foreign key, which limits a pupil to one
            // document. It has no identity annotation, unlike the Id columns, so the writer must
            // supply the pupil's id. Content is unbounded text: a size limit has to be kept before
            // saving.
            migrationBuilder.CreateTable(
                name: "StarDocuments",
                columns: table => new
                {
                    PupilId = table.Column<int>(type: "integer", nullable: false),
                    Content = table.Column<string>(type: "text", nullable: false),
                    UpdatedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false),
                    Version = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_StarDocuments", x => x.PupilId);
                    table.ForeignKey(
                        name: "FK_StarDocuments_Pupils_PupilId",
                        column: x => x.PupilId,
                        principalTable: "Pupils",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Names are unique within a school only: schools 1 and 2 may both have a class "3-1",
            // but school 1 may not have it twice. With SchoolId leading, the index also serves
            // lookups of one school's classes.
            migrationBuilder.CreateIndex(
                name: "IX_Classes_SchoolId_Name",
                table: "Classes",
                columns: new[] { "SchoolId", "Name" },
                unique: true);

            // PupilId leads, so the index serves both a search of one pupil's tokens by expiry and
            // the cascade from Pupils.
            migrationBuilder.CreateIndex(
                name: "IX_LoginTokens_PupilId_ExpiresAt",
                table: "LoginTokens",
                columns: new[] { "PupilId", "ExpiresAt" });

            // Lets a presented token be found by its hash without scanning the table, and refuses
            // a second row with the same hash.
            migrationBuilder.CreateIndex(
                name: "IX_LoginTokens_TokenHash",
                table: "LoginTokens",
                column: "TokenHash",
                unique: true);

            // Allows one session per token: a second insert for the same LoginTokenId fails, even
            // when two requests race, so writers must update the existing row or handle the
            // conflict.
            migrationBuilder.CreateIndex(
                name: "IX_PlaySessions_LoginTokenId",
                table: "PlaySessions",
                column: "LoginTokenId",
                unique: true);

            // PostgreSQL does not index the referencing side of a foreign key by itself; without
            // this, deleting a pupil would scan all sessions.
            migrationBuilder.CreateIndex(
                name: "IX_PlaySessions_PupilId",
                table: "PlaySessions",
                column: "PupilId");

            // Serves class lists and the check the restricting key makes when a class is deleted.
            migrationBuilder.CreateIndex(
                name: "IX_Pupils_ClassId",
                table: "Pupils",
                column: "ClassId");

            // Login ids are unique over all schools, and guests share the table and so the same
            // set of ids. Under PostgreSQL's usual collations "Abc" and "abc" count as different,
            // so the index does not catch ids that differ only in case.
            migrationBuilder.CreateIndex(
                name: "IX_Pupils_LoginId",
                table: "Pupils",
                column: "LoginId",
                unique: true);

            // A school can be found by name alone, since no two rows may share one.
            migrationBuilder.CreateIndex(
                name: "IX_Schools_Name",
                table: "Schools",
                column: "Name",
                unique: true);

            // Id comes second so that one pupil's reports can be read in id order, from either
            // end, without a sort.
            migrationBuilder.CreateIndex(
                name: "IX_StageReports_PupilId_Id",
                table: "StageReports",
                columns: new[] { "PupilId", "Id" });
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // PostgreSQL refuses to drop a table that another's foreign key still refers to, so
            // the tables pointing to Pupils go first. Each table's indexes vanish with it, and so
            // do its rows: going down keeps no data.
            migrationBuilder.DropTable(
                name: "LoginTokens");

            migrationBuilder.DropTable(
                name: "PlaySessions");

            migrationBuilder.DropTable(
                name: "RateCounters");

            migrationBuilder.DropTable(
                name: "StageReports");

            migrationBuilder.DropTable(
                name: "StarDocuments");

            // Possible only now that tokens, sessions, reports and star documents are gone; Pupils
            // in turn must go before Classes.
            migrationBuilder.DropTable(
                name: "Pupils");

            migrationBuilder.DropTable(
                name: "Classes");

            // Last, because Classes referred to it until the step above.
            migrationBuilder.DropTable(
                name: "Schools");
        }
    }
}
