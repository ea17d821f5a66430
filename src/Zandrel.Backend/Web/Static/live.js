// Keeps the leaderboards page's tables up to date: every few seconds each table asks the read API for its rows
// (GET /api/leaderboards/{statistic}, revalidated with its ETag, so an unchanged board costs a 304) and, when they
// changed, rebuilds its rows with the same markup the server renders. Text goes in as text only. The page works
// the same without this script; it then shows the board as it was when it was loaded.
"use strict";

(() => {
  const intervalMs = 5000;
  const tints = 5;
  const tables = Array.from(document.querySelectorAll("table.scores[data-statistic]"));
  if (tables.length === 0 || typeof fetch !== "function") return;

  const language = document.documentElement.lang || "en";
  let regionNames = null;
  try {
    regionNames = new Intl.DisplayNames([language], { type: "region" });
  } catch {
    regionNames = null;
  }

  // Country names as the server wrote them, so rows that arrive later read the same; other codes by the browser.
  const countries = new Map();
  for (const row of document.querySelectorAll("tr[data-country]")) {
    const name = row.querySelector(".country");
    if (row.dataset.country && name) countries.set(row.dataset.country, name.textContent);
  }

  function countryName(code) {
    if (!code) return "";
    if (countries.has(code)) return countries.get(code);
    try {
      return (regionNames && regionNames.of(code)) || code;
    } catch {
      return code;
    }
  }

  function element(tag, className, parent) {
    const made = document.createElement(tag);
    if (className) made.className = className;
    if (parent) parent.append(made);
    return made;
  }

  function buildRow(entry, unnamedText) {
    const rank = entry.Position + 1;
    const row = element("tr", "tint-" + ((rank - 1) % tints));
    row.dataset.player = entry.PlayerId;
    row.dataset.country = entry.Country || "";
    element("span", "badge", element("td", "rank", row)).textContent = String(rank);
    const who = element("td", "who", row);
    const name = element("a", entry.DisplayName ? "name" : "name unnamed", who);
    name.href = "/players/" + encodeURIComponent(entry.PlayerId);
    name.textContent = entry.DisplayName || unnamedText;
    const country = countryName(entry.Country);
    if (country) element("span", "country", who).textContent = country;
    element("td", "score", row).textContent = String(entry.Score);
    return row;
  }

  async function refresh(table) {
    const statistic = table.dataset.statistic;
    const count = table.dataset.rows || "20";
    const answer = await fetch("/api/leaderboards/" + encodeURIComponent(statistic) + "?start=0&count=" + encodeURIComponent(count), {
      cache: "no-cache",
      headers: { Accept: "application/json" },
    });
    if (!answer.ok) return;
    const board = await answer.json();
    const entries = Array.isArray(board.Entries) ? board.Entries : [];
    const shown = JSON.stringify(entries);
    if (table.dataset.shown === shown) return;
    table.dataset.shown = shown;
    const body = table.tBodies[0];
    body.replaceChildren(...entries.map((entry) => buildRow(entry, table.dataset.unnamed || "")));
    const empty = table.parentElement.querySelector(".empty");
    if (empty) empty.hidden = entries.length > 0;
  }

  async function round() {
    if (document.visibilityState !== "hidden") {
      for (const table of tables) {
        try {
          await refresh(table);
        } catch {
          // The server is out of reach for now; the table keeps what it shows and the next round tries again.
        }
      }
    }
    setTimeout(round, intervalMs);
  }

  setTimeout(round, intervalMs);
})();
