/*
 * Holds what the dashboard's pages load in the browser and serves it from memory. MapFiles reads
 * the embedded files once, while routes are being mapped, and gives each its own GET endpoint; the
 * style sheet and the live script are string constants that DashboardSetup maps itself. They go
 * out under their own addresses because the content security policy set there allows scripts and
 * styles from this server but not inline ones. The live script carries the last event id from one
 * answer into the next request, and starts its one-second wait only after a request has succeeded
 * or failed, so polls never overlap.
 */
namespace QuarnDevServer.Dashboard;

/// <summary>The dashboard's style sheet and its one script, served from the assembly so the pages need nothing beside it.</summary>
internal static class DashboardAssets
{
    // Files beside the code, embedded in the assembly: the charting library (Chart.js, MIT, its licence beside it) and the health page's script.
    private static readonly string[] Files = ["chart.umd.min.js", "chart.js.LICENSE.md", "health.js"];

    /// <summary>
    /// The prefix is joined to the name as it stands, so it must end with a slash:
    /// "/dashboard/assets/" and "health.js" give "/dashboard/assets/health.js". Call it once per
    /// prefix, since a second call would register the same routes again and make requests to them
    /// ambiguous.
    /// </summary>
    public static void MapFiles(IEndpointRouteBuilder endpoints, string prefix)
    {
        // The name, bytes and type are declared inside the loop, so each endpoint's lambda
        // captures its own set. Moved outside, they would be shared, and every address would serve
        // the last file.
        foreach (var name in Files)
        {
            // The resource's name in the assembly must be exactly "Dashboard." plus the file name,
            // as in "Dashboard.health.js". A file that was not embedded, or was embedded under
            // another name, throws here while routes are mapped, so the server stops at startup
            // instead of showing pages with a script missing.
            using var stream = typeof(DashboardAssets).Assembly.GetManifestResourceStream("Dashboard." + name)
                               ?? throw new InvalidOperationException($"the dashboard file {name} is not in the assembly");
            // The resource stream is disposed at the end of this pass, long before the first
            // request, so the endpoint cannot read from it. The copy leaves a plain array that
            // outlives both streams.
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            var bytes = copy.ToArray();
            // Only the ending counts: "chart.js.LICENSE.md" contains ".js" but is served as
            // markdown. Any other ending also falls to markdown, so a new kind of file needs its
            // own case here; the dashboard sends nosniff, and browsers then refuse a script or
            // style sheet with the wrong type.
            var type = name.EndsWith(".js", StringComparison.Ordinal) ? "text/javascript; charset=utf-8" : "text/markdown; charset=utf-8";
            // Every request is answered from the same array, so nothing may write to it after this
            // point.
            endpoints.MapGet(prefix + name, () => Results.Bytes(bytes, type));
        }
    }

    /// <summary>
    /// Colours used in several places are variables on :root, so changing one there recolours every
    /// rule that names it. Some rules are tied to scripts: "#stream tr.fresh" flashes rows to which
    /// the live script gives the class "fresh", and "mono" is the class it puts on device and
    /// parameter cells. The fixed height and relative position of ".canvas-box" give a responsive
    /// chart a box to fill; without a height there, a chart that ignores its aspect ratio has
    /// nothing to size itself by. The literal is not interpolated, so braces are written singly.
    /// </summary>
    public const string Css = """
        :root { --ink: #1d2330; --muted: #5d6679; --line: #dde2ea; --panel: #ffffff; --page: #f3f5f8; --accent: #2f6fde;
                --ok: #1f8a5b; --bad: #c23b3b; --nav: #161b26; }
        * { box-sizing: border-box; }
        body { margin: 0; font: 14px/1.45 system-ui, -apple-system, "Segoe UI", Roboto, "DejaVu Sans", sans-serif; color: var(--ink); background: var(--page); }
        nav { display: flex; align-items: center; gap: 4px; padding: 0 20px; background: var(--nav); color: #fff; height: 52px; }
        nav .brand { font-weight: 700; margin-right: 18px; letter-spacing: .3px; }
        nav a { color: #c9d2e3; text-decoration: none; padding: 8px 11px; border-radius: 6px; }
        nav a:hover { background: #263045; color: #fff; }
        nav a.active { background: var(--accent); color: #fff; }
        nav .spacer { flex: 1; }
        nav form { margin: 0; }
        nav .instance { color: #8e99ae; font-size: 12px; margin-right: 10px; }
        nav button { margin: 0; background: transparent; color: #c9d2e3; border: 1px solid #3a4559; }
        main { max-width: 1180px; margin: 24px auto; padding: 0 20px; }
        h1 { font-size: 22px; margin: 0 0 16px; }
        h2 { font-size: 16px; margin: 0 0 12px; }
        h2.sub { margin-top: 22px; }
        .panel { background: var(--panel); border: 1px solid var(--line); border-radius: 10px; padding: 18px 20px; margin-bottom: 18px; }
        .grid { display: grid; grid-template-columns: repeat(auto-fit, minmax(320px, 1fr)); gap: 18px; }
        table { width: 100%; border-collapse: collapse; }
        th, td { text-align: left; padding: 7px 8px; border-bottom: 1px solid var(--line); vertical-align: top; }
        th { font-size: 12px; text-transform: uppercase; letter-spacing: .4px; color: var(--muted); }
        td.mono, .mono { font-family: ui-monospace, "DejaVu Sans Mono", monospace; font-size: 12px; word-break: break-all; }
        label { display: block; font-weight: 600; margin: 10px 0 4px; }
        label.inline { display: inline-flex; gap: 6px; align-items: center; font-weight: 400; margin-right: 14px; }
        input[type=text], input[type=password], input[type=number], textarea, select {
            width: 100%; padding: 8px 10px; border: 1px solid #c6cdd9; border-radius: 6px; font: inherit; background: #fff; }
        textarea { min-height: 90px; font-family: ui-monospace, "DejaVu Sans Mono", monospace; font-size: 12px; }
        textarea.tall { min-height: 260px; }
        button { margin-top: 12px; padding: 8px 16px; border: 0; border-radius: 6px; background: var(--accent); color: #fff; font: inherit; cursor: pointer; }
        button.secondary { background: #e6eaf1; color: var(--ink); }
        button.danger { background: var(--bad); }
        .info { background: #e8f0fd; color: #24467f; border: 1px solid #c4d6f5; }
        .notice, .error, .info { padding: 10px 14px; border-radius: 8px; margin-bottom: 16px; }
        .notice { background: #e4f5ec; color: var(--ok); border: 1px solid #b9e2cc; }
        .error { background: #fbe9e9; color: var(--bad); border: 1px solid #f0c3c3; }
        .hint { color: var(--muted); font-size: 12px; margin: 4px 0 0; }
        .tag { display: inline-block; padding: 1px 8px; border-radius: 10px; background: #e6eaf1; font-size: 12px; }
        .tag.on { background: #e4f5ec; color: var(--ok); }
        .conversation { border-left: 3px solid var(--line); padding-left: 12px; margin: 10px 0; }
        .conversation p { margin: 4px 0; white-space: pre-wrap; }
        .conversation .support { color: var(--accent); }
        .login { max-width: 380px; margin: 12vh auto; }
        .row-actions form { display: inline; }
        .row-actions button { margin: 0; padding: 4px 10px; }
        .figures { display: flex; flex-wrap: wrap; gap: 12px; margin-top: 12px; }
        .figure { background: var(--page); border: 1px solid var(--line); border-radius: 8px; padding: 10px 14px; min-width: 150px; }
        .figure .value { display: block; font-size: 22px; font-weight: 700; }
        .figure .name { color: var(--muted); font-size: 12px; }
        .charts { display: grid; grid-template-columns: repeat(auto-fit, minmax(520px, 1fr)); gap: 0 18px; }
        .canvas-box { position: relative; height: 260px; }
        details { margin: 10px 0 6px; }
        summary { cursor: pointer; color: var(--muted); }
        a.csv { font-size: 12px; }
        #stream tr.fresh { animation: flash 1.2s ease-out; }
        @keyframes flash { from { background: #fff6cc; } to { background: transparent; } }
        """;

    /// <summary>
    /// Polls the analytics page's events handler for what arrived after the newest row shown, and adds rows as
    /// plain text: whatever a device sent stays text.
    /// </summary>
    public const string LiveScript = """
        (function () {
          var table = document.getElementById('stream');
          if (!table) return;
          var body = table.tBodies[0];
          var status = document.getElementById('stream-status');
          var after = table.getAttribute('data-after') || '0';
          function cell(row, text, mono) {
            var td = document.createElement('td');
            td.textContent = text;
            if (mono) td.className = 'mono';
            row.appendChild(td);
          }
          function tick() {
            var url = table.getAttribute('data-url') + '&after=' + encodeURIComponent(after);
            fetch(url, { credentials: 'same-origin', headers: { 'Accept': 'application/json' } })
              .then(function (r) { if (!r.ok) throw new Error('status ' + r.status); return r.json(); })
              .then(function (data) {
                data.events.forEach(function (e) {
                  var row = document.createElement('tr');
                  row.className = 'fresh';
                  cell(row, e.received); cell(row, e.device, true); cell(row, e.source); cell(row, e.name); cell(row, e.params, true);
                  body.insertBefore(row, body.firstChild);
                  while (body.rows.length > 500) body.deleteRow(body.rows.length - 1);
                });
                after = String(data.last);
                status.textContent = 'Live: watching for new events';
              })
              .catch(function (err) { status.textContent = 'Not connected (' + err.message + '); trying again'; })
              .finally(function () { setTimeout(tick, 1000); });
          }
          tick();
        })();
        """;
}
