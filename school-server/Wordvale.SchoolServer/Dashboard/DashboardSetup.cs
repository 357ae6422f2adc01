using System.Reflection;
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Mvc.ApplicationParts;
using Microsoft.Extensions.DependencyInjection;

namespace Wordvale.SchoolServer.Dashboard;

/// <summary>
/// The teachers' pages: Razor Pages under "/teacher", signed in with a cookie, every form
/// guarded by an antiforgery token. They live beside the game's paths in the same app.
/// </summary>
public static class DashboardSetup
{
    public const string Root = "/teacher";
    public const string Scheme = "Teacher";

    /// <summary>The largest upload a page takes (a class list); larger requests are refused before their body is read.</summary>
    public const int MaxUploadBytes = 2 * 1024 * 1024;

    private const string StyleResource = "Wordvale.SchoolServer.Dashboard.dashboard.css";

    public static IServiceCollection AddDashboard(this IServiceCollection services, SchoolServerOptions options)
    {
        var assembly = typeof(DashboardSetup).Assembly;
        services.AddRazorPages(pages =>
            {
                pages.RootDirectory = "/Dashboard/Pages";
                pages.Conventions.AuthorizeFolder("/");
                pages.Conventions.AllowAnonymousToPage("/SignIn");
            })
            .ConfigureApplicationPartManager(parts =>
            {
                // The host may be the game, the wvschool tool or a test: the pages come with this assembly whichever it is.
                // The factory gives the compiled pages' part beside the types' part.
                if (!parts.ApplicationParts.OfType<AssemblyPart>().Any(p => p.Assembly == assembly))
                {
                    foreach (var part in ApplicationPartFactory.GetApplicationPartFactory(assembly).GetApplicationParts(assembly))
                    {
                        parts.ApplicationParts.Add(part);
                    }
                }
            });
        services.AddAuthentication(Scheme).AddCookie(Scheme, cookie =>
        {
            cookie.Cookie.Name = "wv_teacher";
            cookie.Cookie.HttpOnly = true;
            cookie.Cookie.SameSite = SameSiteMode.Strict;
            cookie.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            cookie.Cookie.Path = Root;
            cookie.ExpireTimeSpan = options.TeacherSessionLifetime;
            cookie.SlidingExpiration = false;
            cookie.LoginPath = Root + "/sign-in";
            cookie.LogoutPath = Root + "/sign-out";
            cookie.AccessDeniedPath = Root + "/sign-in";
            cookie.EventsType = typeof(TeacherCookieEvents);
        });
        services.AddScoped<TeacherCookieEvents>();
        services.AddOptions<CookieAuthenticationOptions>(Scheme).Configure<TimeProvider>((cookie, time) => cookie.TimeProvider = time);
        services.AddAuthorization();
        services.AddAntiforgery(antiforgery =>
        {
            antiforgery.Cookie.Name = "wv_antiforgery";
            antiforgery.Cookie.HttpOnly = true;
            antiforgery.Cookie.SameSite = SameSiteMode.Strict;
            antiforgery.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            antiforgery.Cookie.Path = Root;
            antiforgery.FormFieldName = "__wvtoken";
        });
        services.AddHttpContextAccessor();
        services.AddScoped<TeacherAccess>();
        services.AddScoped<DashboardQueries>();
        return services;
    }

    /// <summary>Pages, their style sheet, and "/" leading to them.</summary>
    public static void MapDashboard(this WebApplication app)
    {
        app.MapRazorPages();
        var style = ReadStyle();
        app.MapGet(Root + "/dashboard.css", (HttpContext http) =>
        {
            http.Response.Headers.CacheControl = "public, max-age=3600";
            return Results.Text(style, "text/css; charset=utf-8");
        });
        app.MapGet("/", () => Results.Redirect(Root));
    }

    /// <summary>
    /// Lets the pages take a class list (the game's paths keep their small limit), and refuses a
    /// body stated to be larger before reading any of it; one that does not say its length is cut
    /// off by the server at the same limit.
    /// </summary>
    public static async Task RefuseLargeBodiesAsync(HttpContext http, Func<Task> next)
    {
        if (http.Request.ContentLength > MaxUploadBytes)
        {
            http.Response.Headers.Connection = "close";
            await WriteErrorAsync(http, StatusCodes.Status413PayloadTooLarge);
            return;
        }

        if (http.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
        {
            limit.MaxRequestBodySize = MaxUploadBytes;
        }

        await next();
    }

    /// <summary>A short page for a failure, in both languages; never the failure's details, which go to the log.</summary>
    public static Task WriteErrorAsync(HttpContext http, int status)
    {
        var (korean, english) = status switch
        {
            StatusCodes.Status400BadRequest => ("요청을 읽을 수 없습니다. 페이지를 새로 고치고 다시 해 주세요.", "The request could not be read (a form from an old or another page?): reload the page and try again."),
            StatusCodes.Status404NotFound => ("찾는 페이지가 없습니다.", "There is no such page, or it is not yours to see."),
            StatusCodes.Status405MethodNotAllowed => ("이렇게는 열 수 없는 페이지입니다.", "This page cannot be opened that way."),
            StatusCodes.Status413PayloadTooLarge => ($"파일이 너무 큽니다. {MaxUploadBytes / (1024 * 1024)} MB까지 됩니다.", $"The file is too large: at most {MaxUploadBytes / (1024 * 1024)} MB."),
            >= 500 => ("서버에 문제가 생겼습니다. 잠시 뒤에 다시 해 주세요.", "The server failed; the failure is in its log. Try again in a moment."),
            _ => ("요청을 처리할 수 없습니다.", "The request cannot be handled."),
        };
        http.Response.StatusCode = status;
        http.Response.ContentType = "text/html; charset=utf-8";
        return http.Response.WriteAsync(
            $"<!DOCTYPE html><html lang=\"ko\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">"
            + $"<title>{status}</title><link rel=\"stylesheet\" href=\"{Root}/dashboard.css\"></head><body><main><section class=\"card\">"
            + $"<h1>{status}</h1><p>{korean}</p><p class=\"en\" lang=\"en\">{english}</p><p><a href=\"{Root}\">← 학급 Classes</a></p></section></main></body></html>",
            http.RequestAborted);
    }

    private static string ReadStyle()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(StyleResource)
            ?? throw new InvalidOperationException($"The resource {StyleResource} is missing from the build.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
