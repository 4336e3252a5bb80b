// Draws each health chart from the table of its numbers, so the chart and the table can never disagree. Series
// differ by colour and also by pattern, point shape and dash, so they can be told apart without colour.
(function () {
  'use strict';
  // Okabe and Ito's palette, told apart by most colour-blind readers too
  var colours = ['#0072B2', '#D55E00', '#009E73', '#CC79A7', '#E69F00', '#56B4E9', '#000000', '#F0E442', '#999999', '#7F3C8D'];
  // Ten entries, like the colours and patterns, so those three repeat together from the eleventh
  // series on.
  var shapes = ['circle', 'triangle', 'rect', 'rectRot', 'star', 'crossRot', 'cross', 'rectRounded', 'line', 'dash'];
  // Drawn and gap lengths in turn; the empty list is a solid line. With six entries the seventh
  // series is solid again, but its colour and shape still differ from the first's.
  var dashes = [[], [6, 4], [2, 3], [10, 3, 2, 3], [1, 5], [8, 8]];
  // A name needs a branch in pattern() below, or its tile gets only the pale wash.
  var patterns = ['solid', 'stripes', 'dots', 'cross', 'backslash', 'grid', 'zigzag', 'solid', 'stripes', 'dots'];

  function pattern(kind, colour) {
    if (kind === 'solid') return colour;
    var tile = document.createElement('canvas');
    tile.width = tile.height = 10;
    var g = tile.getContext('2d');
    g.fillStyle = colour;
    // A pale wash goes under full-strength marks; alpha must be back at 1 before the marks are
    // drawn.
    g.globalAlpha = 0.28;
    g.fillRect(0, 0, 10, 10);
    g.globalAlpha = 1;
    g.strokeStyle = colour;
    g.fillStyle = colour;
    g.lineWidth = 2;
    g.beginPath();
    // The tile repeats every 10 pixels, so short strokes across the two other corners continue the
    // neighbours' diagonals; without them the stripes would be notched at tile edges.
    if (kind === 'stripes') { g.moveTo(0, 10); g.lineTo(10, 0); g.moveTo(-2, 2); g.lineTo(2, -2); g.moveTo(8, 12); g.lineTo(12, 8); }
    else if (kind === 'backslash') { g.moveTo(0, 0); g.lineTo(10, 10); g.moveTo(8, -2); g.lineTo(12, 2); g.moveTo(-2, 8); g.lineTo(2, 12); }
    else if (kind === 'cross') { g.moveTo(0, 0); g.lineTo(10, 10); g.moveTo(10, 0); g.lineTo(0, 10); }
    else if (kind === 'grid') { g.moveTo(5, 0); g.lineTo(5, 10); g.moveTo(0, 5); g.lineTo(10, 5); }
    else if (kind === 'zigzag') { g.moveTo(0, 7); g.lineTo(3, 3); g.lineTo(7, 7); g.lineTo(10, 3); }
    else if (kind === 'dots') { g.arc(5, 5, 2.2, 0, Math.PI * 2); g.fill(); }
    // Also outlines the filled dot, widening its radius from 2.2 to about 3.2.
    g.stroke();
    return g.createPattern(tile, 'repeat');
  }

  // Column 0 gives the labels, each further column a series: heads Day, Opens and row Mon, 5 give
  // label Mon and Opens [5]. Rows need as many cells as the header, as values match labels by
  // position.
  function read(table) {
    var heads = table.tHead.rows[0].cells;
    var series = [];
    for (var s = 1; s < heads.length; s++) series.push({ name: heads[s].textContent, values: [] });
    var labels = [];
    Array.prototype.forEach.call(table.tBodies[0].rows, function (row) {
      labels.push(row.cells[0].textContent);
      for (var s = 1; s < row.cells.length; s++) {
        // Number('') is 0, so an empty value is turned into null first and shows as a gap, not a
        // zero.
        var text = row.cells[s].getAttribute('data-value');
        series[s - 1].values.push(text === null || text === '' ? null : Number(text));
      }
    });
    return { labels: labels, series: series };
  }

  function draw(table) {
    var id = table.getAttribute('data-chart');
    var canvas = document.getElementById('canvas-' + id);
    // Without a canvas or the chart library the table simply stays as the readable form.
    if (!canvas || typeof Chart === 'undefined') return;
    var kind = table.getAttribute('data-kind') === 'line' ? 'line' : 'bar';
    var data = read(table);
    var datasets = data.series.map(function (s, i) {
      var colour = colours[i % colours.length];
      var set = {
        label: s.name, data: s.values, borderColor: colour, pointStyle: shapes[i % shapes.length],
        pointRadius: kind === 'line' ? 4 : 0, pointBackgroundColor: colour, borderWidth: 2, spanGaps: false,
      };
      if (kind === 'line') {
        set.borderDash = dashes[i % dashes.length];
        set.backgroundColor = colour;
      } else {
        set.backgroundColor = pattern(patterns[i % patterns.length], colour);
        set.borderWidth = 1.5;
      }
      return set;
    });
    // With the aspect ratio released, the chart takes its height from the box around the canvas.
    new Chart(canvas, {
      type: kind,
      data: { labels: data.labels, datasets: datasets },
      options: {
        animation: false, responsive: true, maintainAspectRatio: false,
        interaction: { mode: 'index', intersect: false },
        plugins: {
          legend: { labels: { usePointStyle: true, pointStyleWidth: 18 } },
          tooltip: { usePointStyle: true },
        },
        scales: { y: { beginAtZero: true, title: { display: true, text: table.getAttribute('data-unit') || '' } } },
      },
    });
    canvas.setAttribute('data-drawn', 'true');
  }

  // Runs at once, so the tables and canvases must already be in the page.
  Array.prototype.forEach.call(document.querySelectorAll('table.chart-data'), draw);

  // The explorer's parameter list follows the event picked.
  var eventPick = document.getElementById('event');
  var paramPick = document.getElementById('param');
  if (eventPick && paramPick) {
    eventPick.addEventListener('change', function () {
      var chosen = eventPick.options[eventPick.selectedIndex];
      // Splitting an empty string gives one empty name; the filter drops it so no blank option
      // appears.
      var names = (chosen && chosen.getAttribute('data-params') || '').split(' ').filter(function (p) { return p.length > 0; });
      // Option 0 stays; index 1 is removed repeatedly because the list shrinks each time.
      while (paramPick.options.length > 1) paramPick.remove(1);
      names.forEach(function (p) {
        var option = document.createElement('option');
        option.value = p;
        option.textContent = p;
        paramPick.appendChild(option);
      });
    });
  }
})();
