// Fetches the figures from this server and fills the tables and the chart. Values are set as
// text, never as markup: they come from devices.
"use strict";

function fillTable(id, rows, columns) {
  const body = document.querySelector("#" + id + " tbody");
  body.replaceChildren();
  for (const row of rows) {
    const tr = document.createElement("tr");
    for (const column of columns) {
      const td = document.createElement("td");
      td.textContent = String(row[column]);
      tr.appendChild(td);
    }
    body.appendChild(tr);
  }
}

function drawChart(days) {
  const canvas = document.getElementById("chart");
  const g = canvas.getContext("2d");
  const points = days.slice().reverse();
  const margin = 30, width = canvas.width - 2 * margin, height = canvas.height - 2 * margin;
  const top = Math.max(1, ...points.map(p => p.reports));
  g.clearRect(0, 0, canvas.width, canvas.height);
  g.strokeStyle = "#888";
  g.beginPath();
  g.moveTo(margin, margin);
  g.lineTo(margin, margin + height);
  g.lineTo(margin + width, margin + height);
  g.stroke();
  g.fillStyle = "#222";
  g.font = "11px sans-serif";
  g.fillText(String(top), 2, margin + 4);
  const slot = points.length ? width / points.length : width;
  points.forEach((p, i) => {
    const h = height * p.reports / top;
    g.fillStyle = "#3a7bd5";
    g.fillRect(margin + i * slot + slot * 0.15, margin + height - h, slot * 0.7, h);
    g.fillStyle = "#222";
    g.fillText(p.day.slice(5), margin + i * slot + 2, canvas.height - 8);
  });
  canvas.dataset.bars = String(points.length);
}

async function load() {
  const status = document.getElementById("status");
  try {
    // From the origin, which leaves out any user:password@ of the address bar (fetch refuses those).
    const response = await fetch(new URL("/operator/api/overview", location.origin), { credentials: "same-origin" });
    if (!response.ok) throw new Error("HTTP " + response.status);
    const data = await response.json();
    fillTable("days", data.perDay, ["day", "reports", "skewed"]);
    fillTable("devices", data.devices.map(d => ({ ...d, monthTotal: Number(d.monthTotal).toFixed(2) })), ["deviceId", "todayVideo", "monthVideo", "monthTotal", "lastReport"]);
    fillTable("latest", data.latest, ["received", "deviceId", "ecpm", "adId", "appPlatform", "sonChannel", "startTime"]);
    drawChart(data.perDay);
    status.textContent = "Updated " + new Date().toLocaleTimeString();
  } catch (error) {
    status.textContent = "Could not load the figures: " + error.message;
  }
}

load();
