// The operator's console: figures per day and per value over a range of days in a chosen time
// zone, drawn with uPlot (served by this server), devices and latest reports paged by cursor, a
// filter set by clicking a breakdown row, and a live refresh. Every value from a device is set as
// text, never as markup.
"use strict";

/**
 * What the loaders read to build their requests. Each cursors array starts with one entry for the
 * first page and gains one per Next click, so its length is the page number and its last entry is
 * the cursor to send. The loaders add the following page's cursor as next, or as deviceNext for a
 * device's reports.
 */
const state = {
  from: "", to: "", zone: "UTC", filter: null,
  devices: { prefix: "", sort: "last", cursors: [""] },
  latest: { cursors: [""] },
  device: null, deviceCursors: [""],
};
/**
 * The uPlot instances by chart id, kept so that drawChart can feed new data to a chart and the
 * resize handler can reach them all.
 */
const charts = new Map();
/**
 * Each entry holds the key in a day's record, the chart's title and the decimals. The key also
 * names the chart's element, as in "chart-revenue".
 */
const FIGURES = [
  ["impressions", "Impressions", 0], ["revenue", "Estimated revenue", 2], ["ecpm", "Average eCPM", 2],
  ["activeDevices", "Active devices", 0], ["perDevice", "Impressions per active device", 2], ["skewed", "Reports with a skewed clock", 0],
];
/**
 * The cell order of both the latest reports and a device's reports, so the headings of both tables
 * have to follow it.
 */
const REPORT_COLUMNS = ["received", "deviceId", "ecpm", "adId", "appPlatform", "channel", "sonChannel", "appName", "adType", "phoneBrand", "startTime"];

const $ = id => document.getElementById(id);

function api(path, params) {
  // From the origin, which leaves out any user:password@ of the address bar (fetch refuses those).
  const url = new URL("/operator/api/" + path, location.origin);
  // Blank parameters are left out, since URLSearchParams would send null as the text "null". The
  // test names the blank values one by one so that a 0 still goes through.
  for (const [k, v] of Object.entries(params || {})) if (v !== undefined && v !== null && v !== "") url.searchParams.set(k, v);
  return url;
}

/**
 * fetch resolves on a 4xx or 5xx too, so the status is turned into an exception here; run then
 * shows its message, with at most 200 characters of the answer's text.
 */
async function getJson(path, params) {
  const response = await fetch(api(path, params), { credentials: "same-origin" });
  if (!response.ok) throw new Error("HTTP " + response.status + " " + (await response.text()).slice(0, 200));
  return response.json();
}

/**
 * Shared by the figures, the latest reports and their CSV links, so that a download covers the
 * same range and filter as the page. The device list does not use it.
 */
function rangeParams() {
  const p = { from: state.from, to: state.to, zone: state.zone };
  if (state.filter) { p.dim = state.filter.dim; p.value = state.filter.value; }
  return p;
}

/**
 * The calendar day depends on the zone: 23:30 UTC is already the next day in Tokyo.
 */
function dayInZone(date, zone) {
  // en-CA writes yyyy-mm-dd.
  return new Intl.DateTimeFormat("en-CA", { timeZone: zone, year: "numeric", month: "2-digit", day: "2-digit" }).format(date);
}

/**
 * Works in UTC throughout, where every day has 24 hours, so a daylight saving change cannot shift
 * the result. setUTCDate carries over month ends: 31 January plus 1 gives 1 February.
 */
function addDays(day, n) {
  const d = new Date(day + "T00:00:00Z");
  d.setUTCDate(d.getUTCDate() + n);
  return d.toISOString().slice(0, 10);
}

/**
 * Missing values are caught first, because Number(null) is 0 and would pass for a real figure.
 * 1234.5 with two decimals gives "1,234.50". makeSortable reads this text back, so a change to the
 * dash or the separators has to be made there too.
 */
function number(value, decimals) {
  if (value === null || value === undefined) return "–";
  return Number(value).toLocaleString("en-US", { minimumFractionDigits: decimals, maximumFractionDigits: decimals });
}

function cell(tr, text, numeric) {
  const td = document.createElement("td");
  td.textContent = text;
  if (numeric) td.className = "num";
  tr.appendChild(td);
  return td;
}

/**
 * Rebuilds the table body from the rows. A column is a key with its decimals, or a key alone for
 * plain text; the check is against undefined because 0 decimals still means a number. The old rows
 * go together with their listeners, so repeated refreshes do not pile them up.
 */
function fillRows(tableId, rows, columns, onPick) {
  const body = document.querySelector("#" + tableId + " tbody");
  body.replaceChildren();
  for (const row of rows) {
    const tr = document.createElement("tr");
    for (const [key, decimals] of columns) {
      const v = row[key];
      cell(tr, decimals === undefined ? String(v ?? "") : number(v, decimals), decimals !== undefined);
    }
    if (onPick) {
      tr.className = "pick";
      // Makes the row reachable with the Tab key, so that the Enter handler below can work without
      // a mouse.
      tr.tabIndex = 0;
      tr.addEventListener("click", () => onPick(row));
      tr.addEventListener("keydown", e => { if (e.key === "Enter") onPick(row); });
    }
    body.appendChild(tr);
  }
  const table = $(tableId);
  table.dataset.rows = String(rows.length);
}

// Sortable tables: a click on a heading sorts by it, a second click the other way.
function makeSortable(table) {
  table.querySelectorAll("th").forEach((th, index) => th.addEventListener("click", () => {
    // Read before the classes are cleared: they are the only record of the last direction, and
    // without it every click would sort upwards.
    const up = !th.classList.contains("sorted-up");
    table.querySelectorAll("th").forEach(h => h.classList.remove("sorted-up", "sorted-down"));
    th.classList.add(up ? "sorted-up" : "sorted-down");
    const numeric = th.hasAttribute("data-num");
    const body = table.tBodies[0];
    const rows = Array.from(body.rows);
    // Turns the shown text back into a number: "1,234.50" becomes 1234.5, and the dash becomes
    // -Infinity so that missing figures sort below all others. Without that it would be NaN, which
    // compares as equal to everything and spoils the order.
    const key = r => {
      const t = r.cells[index].textContent;
      return numeric ? (t === "–" ? -Infinity : Number(t.replace(/,/g, ""))) : t;
    };
    rows.sort((a, b) => { const x = key(a), y = key(b); return (x < y ? -1 : x > y ? 1 : 0) * (up ? 1 : -1); });
    // Appending rows that are already in the table moves them, so they keep their listeners and
    // classes.
    body.append(...rows);
  }));
}

/**
 * A hidden holder has a clientWidth of 0, which would give -12; the lower bound keeps the width
 * usable.
 */
function chartWidth(holder) { return Math.max(240, holder.clientWidth - 12); }

/**
 * The first call for an id builds the holder and the chart; later calls only hand over new data.
 * Title, decimals and parent therefore count on the first call alone.
 */
function drawChart(id, title, days, key, decimals, parent) {
  let holder = $("chart-" + id);
  if (!holder) {
    holder = document.createElement("div");
    holder.id = "chart-" + id;
    holder.className = "chart";
    const h = document.createElement("h3");
    h.textContent = title;
    holder.appendChild(h);
    parent.appendChild(holder);
  }
  // uPlot takes times in seconds while Date.parse gives milliseconds, so neighbouring days end up
  // 86400 apart.
  const xs = days.map(d => Date.parse(d.day + "T00:00:00Z") / 1000);
  // A missing figure stays null, which uPlot leaves as a gap; Number would turn it into a 0.
  const ys = days.map(d => d[key] === null || d[key] === undefined ? null : Number(d[key]));
  const data = [xs, ys];
  holder.dataset.points = String(days.length);
  holder.dataset.values = ys.map(v => v === null ? "" : String(v)).join(",");
  let chart = charts.get(id);
  if (chart) { chart.setData(data); return; }
  const bars = uPlot.paths.bars({ size: [0.7, 40] });
  chart = new uPlot({
    width: chartWidth(holder), height: 200,
    // The x values are the zone's days written as UTC midnights: shown as UTC they read as those days.
    tzDate: ts => uPlot.tzDate(new Date(ts * 1000), "Etc/UTC"),
    // Half a day of room at each end, so the first and last bars show whole.
    scales: { x: { time: true, range: (u, min, max) => [min - 43200, max + 43200] }, y: { range: (u, min, max) => [0, max > 0 ? max * 1.1 : 1] } },
    axes: [{ values: [[86400, "{MM}-{DD}", "\n{YYYY}", null, null, null, null, null, 1]] },
      { size: 60, values: (u, vals) => vals.map(v => number(v, Number.isInteger(v) ? 0 : 2)) }],
    series: [{ label: "Day", value: (u, v) => v === null ? "–" : new Date(v * 1000).toISOString().slice(0, 10) },
      { label: title, stroke: "#2f6fd0", fill: "rgba(47,111,208,0.35)", paths: bars, points: { show: false }, value: (u, v) => number(v, decimals) }],
    legend: { show: true },
  }, data, holder);
  charts.set(id, chart);
}

/**
 * Active devices show the highest day, not the sum, since a device active on three days would
 * count three times: days of 3, 5 and 4 give 5. With no daily values the dash is shown, as
 * Math.max of nothing is -Infinity.
 */
function showTotals(total, days) {
  const active = days.map(d => d.activeDevices).filter(v => v !== null && v !== undefined);
  const items = [["Impressions", number(total.impressions, 0)], ["Estimated revenue", number(total.revenue, 2)], ["Average eCPM", number(total.ecpm, 2)],
    ["Active devices (peak day)", active.length ? number(Math.max(...active), 0) : "–"], ["Skewed clocks", number(total.skewed, 0)]];
  const box = $("totals");
  box.replaceChildren();
  for (const [label, value] of items) {
    const div = document.createElement("div");
    div.textContent = label;
    const b = document.createElement("b");
    b.textContent = value;
    div.appendChild(b);
    box.appendChild(div);
  }
}

/**
 * Builds a section per dimension the first time it appears, then renews only its link, note and
 * rows on each load.
 */
function showBreakdowns(breakdowns) {
  const box = $("breakdowns");
  for (const b of breakdowns) {
    let holder = $("breakdown-" + b.dimension);
    if (!holder) {
      holder = document.createElement("div");
      holder.id = "breakdown-" + b.dimension;
      const head = document.createElement("div");
      head.className = "table-head";
      const h = document.createElement("h3");
      h.textContent = b.label;
      const a = document.createElement("a");
      a.className = "csv";
      a.textContent = "CSV";
      a.id = "breakdown-csv-" + b.dimension;
      head.append(h, a);
      const note = document.createElement("p");
      note.className = "note";
      note.hidden = true;
      const scroll = document.createElement("div");
      scroll.className = "scroll";
      const table = document.createElement("table");
      table.id = "table-" + b.dimension;
      table.className = "sortable";
      const tr = document.createElement("tr");
      for (const [label, num] of [[b.label, false], ["Impressions", true], ["Revenue", true], ["eCPM", true], ["Skewed", true]]) {
        const th = document.createElement("th");
        th.textContent = label;
        if (num) th.setAttribute("data-num", "");
        tr.appendChild(th);
      }
      table.createTHead().appendChild(tr);
      table.createTBody();
      // makeSortable attaches to the headings it finds at this moment, so the heading row has to
      // be in the table already.
      makeSortable(table);
      scroll.appendChild(table);
      holder.append(head, note, scroll);
      box.appendChild(holder);
    }
    // Set again on every load because the link carries the range and filter of the moment.
    $("breakdown-csv-" + b.dimension).href = api("export/breakdown.csv", { ...rangeParams(), dimension: b.dimension });
    const note = holder.querySelector(".note");
    note.hidden = b.available;
    note.textContent = b.available ? "" : "Not broken down under this filter (only by network).";
    fillRows("table-" + b.dimension, b.rows, [["value"], ["impressions", 0], ["revenue", 2], ["ecpm", 2], ["skewed", 0]],
      row => setFilter({ dim: b.dimension, value: row.value, label: b.label }));
    // fillRows has just replaced the rows, so the mark on the chosen one has to be put back after
    // each load.
    if (state.filter && state.filter.dim === b.dimension)
      holder.querySelectorAll("tbody tr").forEach(tr => { if (tr.cells[0].textContent === state.filter.value) tr.classList.add("chosen"); });
  }
}

/**
 * The charts take the days in the order sent, and uPlot needs ascending x values, so the answer
 * must list the oldest day first. The table reverses a copy to show the newest on top.
 */
async function loadFigures() {
  const data = await getJson("figures", rangeParams());
  $("zone-note").textContent = "All times and days in " + data.zone + ".";
  showTotals(data.total, data.days);
  for (const [key, title, decimals] of FIGURES) drawChart(key, title, data.days, key, decimals, $("charts"));
  fillRows("days", data.days.slice().reverse(), [["day"], ["impressions", 0], ["revenue", 2], ["ecpm", 2], ["activeDevices", 0], ["perDevice", 2], ["skewed", 0]]);
  $("days-csv").href = api("export/days.csv", rangeParams());
  showBreakdowns(data.breakdowns);
}

/**
 * Sends the last cursor of the list and keeps the answer's next one for the Next button, which is
 * disabled when there is none. The CSV link carries the search and sort order but no cursor, so it
 * does not depend on the page shown.
 */
async function loadDevices() {
  const s = state.devices;
  const params = { prefix: s.prefix, sort: s.sort, zone: state.zone, after: s.cursors[s.cursors.length - 1] };
  const data = await getJson("devices", params);
  fillRows("devices", data.rows, [["deviceId"], ["impressions", 0], ["revenue", 2], ["lastReport"], ["phoneBrand"], ["phoneType"], ["appName"], ["channel"]], row => openDevice(row.deviceId));
  s.next = data.next;
  $("devices-next").disabled = !data.next;
  $("devices-first").disabled = s.cursors.length === 1;
  $("devices-page").textContent = "Page " + s.cursors.length;
  $("devices-csv").href = api("export/devices.csv", { prefix: s.prefix, sort: s.sort, zone: state.zone });
}

/**
 * Pages like loadDevices, but under the range and filter, and with its cursor sent as before
 * instead of after.
 */
async function loadLatest() {
  const s = state.latest;
  const data = await getJson("reports", { ...rangeParams(), before: s.cursors[s.cursors.length - 1] });
  fillRows("latest", data.rows, REPORT_COLUMNS.map(c => [c]), row => openDevice(row.deviceId));
  s.next = data.next;
  $("latest-next").disabled = !data.next;
  $("latest-first").disabled = s.cursors.length === 1;
  $("latest-page").textContent = "Page " + s.cursors.length;
  $("latest-csv").href = api("export/reports.csv", rangeParams());
}

async function loadDevice() {
  const id = state.device;
  const data = await getJson("device", { id, from: state.from, to: state.to, zone: state.zone, after: state.deviceCursors[state.deviceCursors.length - 1] });
  $("device-title").textContent = "Device " + data.device.deviceId;
  const facts = $("device-facts");
  facts.replaceChildren();
  for (const [label, value] of [["Impressions", number(data.device.impressions, 0)], ["Revenue", number(data.device.revenue, 2)], ["Last report (" + data.zone + ")", data.device.lastReport],
    ["Brand", data.device.phoneBrand], ["Phone", data.device.phoneType], ["App", data.device.appName], ["Channel", data.device.channel]]) {
    const dt = document.createElement("dt"); dt.textContent = label;
    const dd = document.createElement("dd"); dd.textContent = value;
    facts.append(dt, dd);
  }
  // All devices share the chart id "device", so opening another one feeds its days into the same
  // chart.
  drawChart("device", "Impressions per day (the device's own days)", data.days, "impressions", 0, $("device-chart"));
  fillRows("device-days", data.days.slice().reverse(), [["day"], ["impressions", 0], ["revenue", 2], ["ecpm", 2]]);
  fillRows("device-reports", data.reports, REPORT_COLUMNS.map(c => [c]));
  state.deviceNext = data.next;
  $("device-reports-next").disabled = !data.next;
  $("device-reports-first").disabled = state.deviceCursors.length === 1;
  $("device-days-csv").href = api("export/days.csv", { id, from: state.from, to: state.to, zone: state.zone });
  $("device-reports-csv").href = api("export/reports.csv", { id, from: state.from, to: state.to, zone: state.zone });
}

/**
 * The view is shown before loading because drawChart measures its holder, which has no width while
 * hidden. The cursors start over, as those of one device mean nothing for another. Calls run
 * directly, since refresh would return at once while another refresh is loading.
 */
function openDevice(id) {
  state.device = id;
  state.deviceCursors = [""];
  $("overview").hidden = true;
  $("device-view").hidden = false;
  run(loadDevice);
}

/**
 * Takes null to clear the filter. The latest reports go back to their first page because their
 * cursors belong to the list under the previous filter; the device list keeps its page, as the
 * filter does not affect it.
 */
function setFilter(filter) {
  state.filter = filter;
  $("filter").hidden = !filter;
  $("filter-text").textContent = filter ? "Filter: " + filter.label + " = " + (filter.value === "" ? "(empty)" : filter.value) : "";
  state.latest.cursors = [""];
  refresh();
}

let busy = false;
/**
 * Runs the loads one after another; the first failure skips the rest and shows in the status line.
 * Errors are caught here, so click handlers and timers can call it without awaiting it.
 */
async function run(...loads) {
  try {
    for (const load of loads) await load();
    $("status").textContent = "Updated " + new Intl.DateTimeFormat("en-GB", { timeZone: state.zone, hour: "2-digit", minute: "2-digit", second: "2-digit", hourCycle: "h23" }).format(new Date()) + " (" + state.zone + ")";
  } catch (error) {
    $("status").textContent = "Could not load the figures: " + error.message;
  }
}

/**
 * Reloads whichever view is visible, so callers must switch views first. A call during a running
 * refresh returns at once, which keeps timer ticks from stacking up behind a slow server.
 */
async function refresh() {
  if (busy) return;
  busy = true;
  try {
    if (!$("device-view").hidden) await run(loadDevice);
    else await run(loadFigures, loadDevices, loadLatest);
  } finally {
    busy = false;
  }
}

function readRange() {
  state.from = $("from").value;
  state.to = $("to").value;
  state.zone = $("zone").value || "UTC";
}

async function start() {
  let zones = ["UTC"];
  // A failure here leaves the list with UTC, so the console still starts.
  try { zones = await getJson("zones"); } catch (e) { /* UTC alone */ }
  const browserZone = Intl.DateTimeFormat().resolvedOptions().timeZone;
  const select = $("zone");
  for (const z of zones) {
    const option = document.createElement("option");
    option.value = z; option.textContent = z;
    select.appendChild(option);
  }
  // Set after the options exist, since a select cannot take a value it has no option for.
  select.value = zones.includes(browserZone) ? browserZone : "UTC";
  const today = dayInZone(new Date(), select.value);
  $("to").value = today;
  // Today minus 13 makes 14 days when both ends are counted.
  $("from").value = addDays(today, -13);
  readRange();
  for (const id of ["from", "to", "zone"]) $(id).addEventListener("change", () => {
    // Emptying a date field fires a change as well; it is ignored, so the state keeps the last
    // complete range.
    if (!$("from").value || !$("to").value) return;
    readRange();
    state.latest.cursors = [""];
    refresh();
  });
  $("filter-clear").addEventListener("click", () => setFilter(null));
  let typing;
  $("device-search").addEventListener("input", () => {
    clearTimeout(typing);
    // Each keystroke restarts the 250 ms wait, so three letters typed 100 ms apart cause one
    // request, after the last. The cursors start over because they belong to the previous search.
    typing = setTimeout(() => { state.devices.prefix = $("device-search").value.trim(); state.devices.cursors = [""]; run(loadDevices); }, 250);
  });
  $("device-sort").addEventListener("change", () => { state.devices.sort = $("device-sort").value; state.devices.cursors = [""]; run(loadDevices); });
  $("devices-next").addEventListener("click", () => { if (state.devices.next) { state.devices.cursors.push(state.devices.next); run(loadDevices); } });
  $("devices-first").addEventListener("click", () => { state.devices.cursors = [""]; run(loadDevices); });
  $("latest-next").addEventListener("click", () => { if (state.latest.next) { state.latest.cursors.push(state.latest.next); run(loadLatest); } });
  $("latest-first").addEventListener("click", () => { state.latest.cursors = [""]; run(loadLatest); });
  $("device-reports-next").addEventListener("click", () => { if (state.deviceNext) { state.deviceCursors.push(state.deviceNext); run(loadDevice); } });
  $("device-reports-first").addEventListener("click", () => { state.deviceCursors = [""]; run(loadDevice); });
  // The views are switched before refresh, which looks at the device view's hidden flag to decide
  // what to load.
  $("device-back").addEventListener("click", () => { $("device-view").hidden = true; $("overview").hidden = false; refresh(); });
  $("controls").addEventListener("submit", e => e.preventDefault());
  $("device-controls").addEventListener("submit", e => e.preventDefault());
  makeSortable($("days"));
  // uPlot keeps the size it was given, so each chart is resized by hand. Map.forEach passes the
  // value before the key, hence chart before id.
  window.addEventListener("resize", () => charts.forEach((chart, id) => chart.setSize({ width: chartWidth($("chart-" + id)), height: 200 })));
  // Live: the shown page refreshes every few seconds unless paused (the lists only on their first page).
  setInterval(() => {
    // Also skips the tick while the browser tab is in the background, so an unseen console asks
    // for nothing.
    if (!$("live").checked || document.hidden) return;
    if (!$("device-view").hidden) { if (state.deviceCursors.length === 1) refresh(); return; }
    // Both lists have to be on page one for a full refresh. If either is further on, only the
    // totals, charts, days and breakdowns reload, and the rows being read stay put.
    if (state.latest.cursors.length === 1 && state.devices.cursors.length === 1) refresh();
    else run(loadFigures);
  }, 5000);
  await refresh();
}

start();
